namespace Tillmora.Engine.Platform;

/// <summary>Facts about the installed application and where it may keep files.</summary>
public interface IAppInfo
{
    /// <summary>The release's version text, e.g. "1.2.4".</summary>
    string Version { get; }

    /// <summary>The private data folder; saves and preferences live here. Exists once the host has started.</summary>
    string DataFolder { get; }

    /// <summary>The temporary cache folder (share pictures and the like).</summary>
    string CacheFolder { get; }

    /// <summary>The folder of files packaged with the application (the authored catalogue).</summary>
    string ContentFolder { get; }
}

public sealed record AppInfo(string Version, string DataFolder, string CacheFolder, string ContentFolder) : IAppInfo;

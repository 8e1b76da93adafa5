using System.Reflection;

namespace Tillmora.Desktop.Services;

/// <summary>
/// The version this build carries: the number from the build's Version property (the text the game's
/// IAppInfo.Version gives, which features compare against) and, in a release build, the day it was
/// made (the release script passes it as the assembly's "BuildDate" metadata).
/// </summary>
public static class AppVersion
{
    public const string BuildDateKey = "BuildDate";

    private static readonly Assembly Assembly = typeof(AppVersion).Assembly;

    /// <summary>"1.2.4": the informational version without the source revision the SDK adds after '+'.</summary>
    public static string Number { get; } = ReadNumber();

    /// <summary>The release's build day as yyyy-MM-dd, or null for a developer's build.</summary>
    public static string? BuildDate { get; } =
        Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == BuildDateKey)?.Value is { Length: > 0 } date ? date : null;

    /// <summary>What --version prints.</summary>
    public static string Text => BuildDate is { } date ? $"Tillmora {Number} (built {date})" : $"Tillmora {Number}";

    private static string ReadNumber()
    {
        var info = Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }

        return Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}

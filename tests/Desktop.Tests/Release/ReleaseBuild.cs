using System.Diagnostics;
using System.IO.Compression;
using Tillmora.Desktop.Services;
using Tillmora.Desktop.Tests.EndToEnd;

namespace Tillmora.Desktop.Tests.Release;

/// <summary>
/// The release archives the release tests unpack: the ones in $TILLMORA_RELEASE_DIR (.ci/run builds
/// every target there before the tests), else each target is built here with scripts/release.sh the
/// first time a test class asks for it. The release tests run in the window tests' collection, one
/// after another with them, so neither their builds nor their games slow the other window tests'
/// clicks down.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string FolderVariable = "TILLMORA_RELEASE_DIR";

    private readonly object gate = new();
    private readonly Dictionary<string, string> archives = new(StringComparer.Ordinal);
    private string? ownFolder;

    public static string Version => AppVersion.Number;

    /// <summary>The archive's name for a target: tillmora-1.2.4-linux-x64.tar.gz, tillmora-1.2.4-win-x64.zip.</summary>
    public static string ArchiveName(string target) =>
        $"tillmora-{Version}-{target}" + (target.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz");

    public string Archive(string target)
    {
        lock (gate)
        {
            if (archives.TryGetValue(target, out var known))
            {
                return known;
            }

            var given = Environment.GetEnvironmentVariable(FolderVariable);
            string path;
            if (!string.IsNullOrEmpty(given))
            {
                path = Path.Combine(given, ArchiveName(target));
                if (!File.Exists(path))
                {
                    throw new InvalidOperationException($"{FolderVariable}={given} holds no {ArchiveName(target)}; make it with scripts/release.sh --out {given} {target}");
                }
            }
            else
            {
                ownFolder ??= Directory.CreateTempSubdirectory("tillmora-release-").FullName;
                Build(target, ownFolder);
                path = Path.Combine(ownFolder, ArchiveName(target));
            }

            archives[target] = path;
            return path;
        }
    }

    /// <summary>Unpacks a target's archive into an empty folder the way a player would; returns the game's folder in it.</summary>
    public string Unpack(string target, string into)
    {
        Directory.CreateDirectory(into);
        Assert.Empty(Directory.EnumerateFileSystemEntries(into));
        var archive = Archive(target);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            ZipFile.ExtractToDirectory(archive, into);
        }
        else
        {
            var r = Tools.Run("tar", new[] { "-xzf", archive, "-C", into });
            Assert.True(r.Code == 0, $"tar failed: {r.Err}");
        }

        var top = Directory.GetFileSystemEntries(into);
        Assert.True(top.Length == 1, "the archive should hold one folder, not " + string.Join(", ", top));
        Assert.Equal($"tillmora-{Version}-{target}", Path.GetFileName(top[0]));
        return top[0];
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tillmora.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository (Tillmora.slnx) is not above " + AppContext.BaseDirectory);
    }

    private static void Build(string target, string folder)
    {
        var script = Path.Combine(RepositoryRoot(), "scripts", "release.sh");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { script, "--out", folder, target })
        {
            psi.ArgumentList.Add(a);
        }

        // the test host's MSBuild settings are not for a separate build
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k == "MSBUILD_EXE_PATH").ToList())
        {
            psi.Environment.Remove(key);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("bash did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"scripts/release.sh {target} did not finish in 10 minutes");
        }

        Assert.True(p.ExitCode == 0, $"scripts/release.sh {target} failed ({p.ExitCode})\n{stdout.Result}\n{stderr.Result}");
    }

    public void Dispose()
    {
        if (ownFolder is not null)
        {
            Directory.Delete(ownFolder, recursive: true);
        }
    }
}

/// <summary>
/// A release test: needs tar, and for the window run Xvfb, xdotool, xprop and sqlite3; for the menu
/// entry desktop-file-validate. Skipped without them on a developer's machine, failing in CI.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute(params string[] programs)
    {
        var missing = (OperatingSystem.IsLinux() ? null : "the release tests run on Linux") ?? Missing(programs);
        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
    }

    private static string? Missing(string[] programs)
    {
        var absent = programs.Where(p => Tools.Find(p) is null).ToList();
        return absent.Count == 0 ? null : "missing " + string.Join(", ", absent) + "; .ci/run installs them";
    }
}

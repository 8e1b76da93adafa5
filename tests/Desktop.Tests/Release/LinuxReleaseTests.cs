/*
 * Runs the packed Linux release as a separate program and checks it from outside, through its
 * output, files, window and exit code. Both tests get the game folder from ReleaseBuild.Unpack and
 * start the launcher with a cleared environment whose PATH comes from CleanPath. One test starts
 * the game, waits in WaitForFarm, inspects the live process and its save, then ends it with a
 * signal. The other installs and uninstalls the menu entry twice, once for each place the data
 * folder can be.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Tillmora.Desktop.Tests.EndToEnd;

namespace Tillmora.Desktop.Tests.Release;

/// <summary>
/// The Linux download as a player gets it: unpacked into an empty folder and started on a machine
/// whose PATH has no .NET, it reaches the farm and keeps its save; its menu entry comes and goes
/// without a trace.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class LinuxReleaseTests(ReleaseBuild release, VirtualDisplay display) : WindowTestBase(display, "release"), IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// Chooses the archive and the name of the folder expected inside it; a target that does not
    /// start with "win" is unpacked with tar.
    /// </summary>
    private const string Target = "linux-x64";

    [ReleaseFact("tar", "xdotool", "xprop", "sqlite3")]
    public void Unpacked_into_an_empty_folder_it_runs_without_dotnet_reaches_the_farm_and_keeps_its_save()
    {
        var x = Display.Get();
        var game = release.Unpack(Target, Path.Combine(Temp, "download"));
        var launcher = Path.Combine(game, "Tillmora.Desktop");
        Assert.True(File.Exists(Path.Combine(game, "content", "catalogue", "game_data.json")), "the catalogue is not in the release");
        var version = File.ReadAllText(Path.Combine(game, "VERSION.txt"));
        Assert.StartsWith($"Tillmora {ReleaseBuild.Version}\nbuilt ", version);
        // The second line reads "built yyyy-MM-dd", possibly with more after it, so its second
        // word is the day. The --version output is compared with it below.
        var day = version.Split('\n')[1].Split(' ')[1];
        Assert.True(DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _), version);

        var home = Path.Combine(Temp, "home");
        Directory.CreateDirectory(home);
        var path = CleanPath();
        void Machine(IDictionary<string, string?> env)
        {
            // Clearing drops everything inherited from the test host, including variables such as
            // DOTNET_ROOT that could lead the launcher to an installed runtime. What the game
            // needs has to be put back by hand.
            env.Clear();
            env["HOME"] = home;
            env["PATH"] = path;
            env["DISPLAY"] = x;

            // the game's log lines ("scene Game") reach standard output only with the trace on
            env["TILLMORA_TRACE"] = "1";
        }

        using (var v = GameProcess.StartProgram(launcher, new[] { "--version" }, Machine))
        {
            Assert.True(v.Wait(TimeSpan.FromSeconds(30)) == 0, v.Errors);
            Assert.Equal($"Tillmora {ReleaseBuild.Version} (built {day})", v.Output.Trim());
        }

        using var run = GameProcess.StartProgram(launcher, Array.Empty<string>(), Machine);
        var window = WaitForFarm(run, x);

        // the runtime is the release's own, not the SDK's the tests run on
        var maps = File.ReadAllText($"/proc/{run.Id}/maps");
        Assert.Contains(Path.Combine(game, "libcoreclr.so"), maps);
        // The runtime directory ends in a separator, and GetDirectoryName would strip only that,
        // so it is trimmed first. The result is the folder above the version folder, which makes
        // the check below catch any runtime version installed there.
        var sdkRuntime = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(RuntimeEnvironment.GetRuntimeDirectory()))!;
        Assert.DoesNotContain(sdkRuntime, maps);

        // the window carries the game's icon for the task bar and the switcher
        var icon = Tools.Run("xprop", new[] { "-id", window, "_NET_WM_ICON" }, x);
        Assert.True(icon.Code == 0, icon.Err);
        Assert.Contains("Icon (16 x 16)", icon.Out);
        Assert.Contains("Icon (128 x 128)", icon.Out);

        // a new game is saved where the player's data lives: ~/.local/share/tillmora
        var save = Path.Combine(home, ".local", "share", "tillmora", "tillmora.db");
        // The save is written while the game runs, so the query is repeated for up to 20 seconds;
        // an empty answer or "0" means the date is not there yet.
        SaveDb.WaitFor(save, "select FirstDateOpenGame from DBGameData where Country = 'Vietnam'", v => v is not ("" or "0"), "the first start's date", 20);

        // An unhandled SIGTERM would end the process with a non-zero code, so the exit code 0
        // asked for next shows that the game shut itself down.
        Assert.Equal(0, Tools.Run("kill", new[] { "-TERM", run.Id.ToString(CultureInfo.InvariantCulture) }).Code);
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)) == 0, $"the release did not end cleanly\n{run.Output}\n{run.Errors}");
        // Queried only after the game has exited, so the check sees the finished database rather
        // than one still being written.
        Assert.Equal("ok", SaveDb.Sql(save, "pragma integrity_check"));
    }

    [ReleaseFact("tar", "desktop-file-validate")]
    public void Install_puts_an_entry_and_its_icons_in_the_menu_and_uninstall_leaves_nothing_behind()
    {
        // a folder name with a space, so the entry's Exec line has to quote it
        var game = release.Unpack(Target, Path.Combine(Temp, "my games"));
        var launcher = Path.Combine(game, "Tillmora.Desktop");
        // The first round sets XDG_DATA_HOME, the second leaves it out and expects the default
        // under HOME. Each round has its own home, while the unpacked game is shared.
        foreach (var withXdg in new[] { true, false })
        {
            var home = Path.Combine(Temp, withXdg ? "home-xdg" : "home");
            var xdg = Path.Combine(Temp, "xdg-data");
            Directory.CreateDirectory(home);
            var dataHome = withXdg ? xdg : Path.Combine(home, ".local", "share");
            void Env(IDictionary<string, string?> env)
            {
                env.Clear();
                env["HOME"] = home;
                env["PATH"] = CleanPath();
                if (withXdg)
                {
                    env["XDG_DATA_HOME"] = xdg;
                }
            }

            using (var install = GameProcess.StartProgram(launcher, new[] { "--install" }, Env))
            {
                Assert.True(install.Wait(TimeSpan.FromSeconds(60)) == 0, install.Errors);
            }

            var entry = Path.Combine(dataHome, "applications", "tillmora.desktop");
            var lines = File.ReadAllLines(entry);
            Assert.Contains($"Exec=\"{launcher}\"", lines);
            Assert.Contains("Icon=tillmora", lines);
            var validate = Tools.Run("desktop-file-validate", new[] { entry });
            // The validator can print warnings and still return 0, so silence is required as well.
            Assert.True(validate.Code == 0 && validate.Out.Length == 0, validate.Out + validate.Err);
            foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
            {
                var png = Png.Read(Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "tillmora.png"));
                Assert.Equal((size, size), (png.Width, png.Height));

                // an opaque tile in the middle, clear in the rounded corner
                Assert.Equal(255, png[size / 2, size / 2].A);
                Assert.Equal(0, png[0, 0].A);
            }

            using (var uninstall = GameProcess.StartProgram(launcher, new[] { "--uninstall" }, Env))
            {
                Assert.True(uninstall.Wait(TimeSpan.FromSeconds(60)) == 0, uninstall.Errors);
                Assert.Contains("removed", uninstall.Output);
            }

            // Empty folders count as well, so uninstall must also remove the directories that
            // install created. In the XDG round the data folder itself has to remain, because
            // listing a missing directory throws.
            var left = Directory.EnumerateFileSystemEntries(withXdg ? xdg : home, "*", SearchOption.AllDirectories).ToList();
            Assert.True(left.Count == 0, "left behind: " + string.Join(", ", left));
            if (withXdg)
            {
                // With XDG_DATA_HOME set, nothing may be written to the default place under HOME
                // either.
                Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
            }
        }
    }

    /// <summary>A PATH like a machine without .NET: only fontconfig's fc-match, which the game asks for its font.</summary>
    private string CleanPath()
    {
        var bin = Path.Combine(Temp, "bin");
        // Called again for each launch in the install test, so the folder and link are made only
        // the first time; creating the link twice would throw.
        if (!Directory.Exists(bin))
        {
            Directory.CreateDirectory(bin);
            // Without fc-match on the host the folder stays empty, and PATH still points to it.
            if (Tools.Find("fc-match") is { } fcMatch)
            {
                File.CreateSymbolicLink(Path.Combine(bin, "fc-match"), fcMatch);
            }
        }

        Assert.False(File.Exists(Path.Combine(bin, "dotnet")));
        return bin;
    }

    /// <summary>
    /// Returns the window's id once the window exists and the log names the farm scene. The log
    /// line appears only with TILLMORA_TRACE set, so a caller that leaves it out would run into the
    /// timeout.
    /// </summary>
    private static string WaitForFarm(GameProcess run, string x)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        string? window = null;
        // Also stops when the game exits, so an early crash is reported at once with its output
        // instead of after the full minute.
        while (DateTime.UtcNow < deadline && !run.HasExited)
        {
            // Searched for until found, then kept; later rounds wait only for the log line.
            window ??= PlayedGame.FindWindow(x);
            if (window is not null && run.Output.Contains("scene Game", StringComparison.Ordinal))
            {
                return window;
            }

            Thread.Sleep(50);
        }

        throw new InvalidOperationException($"the release did not reach the farm within 60 s\nstdout:\n{run.Output}\nstderr:\n{run.Errors}");
    }
}

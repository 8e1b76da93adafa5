using Tillmora.Desktop.Tests.EndToEnd;

namespace Tillmora.Desktop.Tests.Release;

/// <summary>
/// The Windows download, started under Wine on the virtual display: it reaches the farm, keeps its
/// save in the application-data folder, and closes when asked the way Windows asks a window to close.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowsReleaseTests(ReleaseBuild release, VirtualDisplay display) : WindowTestBase(display, "wine"), IClassFixture<ReleaseBuild>
{
    [WineFact]
    public void Under_Wine_it_reaches_the_farm_saves_in_appdata_and_closes_cleanly()
    {
        var x = Display.Get();
        var wine = Wine.Find()!;
        var game = release.Unpack("win-x64", Path.Combine(Temp, "download"));
        var prefix = Path.Combine(Temp, "prefix");
        void Env(IDictionary<string, string?> env)
        {
            env.Remove("WAYLAND_DISPLAY");
            env["DISPLAY"] = x;
            env["WINEPREFIX"] = prefix;
            env["WINEDEBUG"] = "-all";

            // the game's log lines ("scene Game", "input: polled") reach standard output only with the trace on
            env["TILLMORA_TRACE"] = "1";

            // no Gecko download prompt; Wine's own mscoree stays, it loads the runtime's IL-only files
            env["WINEDLLOVERRIDES"] = "mshtml=";

            // Wine 8 cannot free the runtime's double-mapped (write-xor-execute) code memory: without
            // this the runtime stops with an internal error on its first reflection-emitted method
            env["DOTNET_EnableWriteXorExecute"] = "0";
        }

        try
        {
            using (var boot = GameProcess.StartProgram(wine, new[] { "wineboot", "-i" }, Env))
            {
                Assert.True(boot.Wait(TimeSpan.FromSeconds(180)) == 0, "wineboot failed\n" + boot.Errors);
            }

            using var run = GameProcess.StartProgram(wine, new[] { Path.Combine(game, "Tillmora.Desktop.exe") }, Env);
            var deadline = DateTime.UtcNow.AddSeconds(120);
            while (DateTime.UtcNow < deadline && !run.HasExited && !run.Output.Contains("scene Game", StringComparison.Ordinal))
            {
                Thread.Sleep(100);
            }

            Assert.True(run.Output.Contains("scene Game", StringComparison.Ordinal), $"no farm under Wine within 120 s\nstdout:\n{run.Output}\nstderr:\n{run.Errors}");

            // the raylib input, not the X event queue, on Windows
            Assert.Contains("input: polled", run.Output);

            // the icon the game gives its window reaches the system (Wine hands the Windows icons to X)
            var window = PlayedGame.FindWindow(x);
            Assert.NotNull(window);
            var icon = Tools.Run("xprop", new[] { "-id", window, "_NET_WM_ICON" }, x);
            Assert.Contains("Icon (16 x 16)", icon.Out);

            // %APPDATA%\Tillmora of Wine's user
            var save = Directory.GetFiles(Path.Combine(prefix, "drive_c", "users"), "tillmora.db", SearchOption.AllDirectories).SingleOrDefault();
            var deadlineSave = DateTime.UtcNow.AddSeconds(30);
            while (save is null && DateTime.UtcNow < deadlineSave)
            {
                Thread.Sleep(200);
                save = Directory.GetFiles(Path.Combine(prefix, "drive_c", "users"), "tillmora.db", SearchOption.AllDirectories).SingleOrDefault();
            }

            Assert.NotNull(save);
            Assert.EndsWith(Path.Combine("AppData", "Roaming", "Tillmora", "tillmora.db"), save);
            SaveDb.WaitFor(save, "select FirstDateOpenGame from DBGameData where Country = 'Vietnam'", v => v is not ("" or "0"), "the first start's date", 30);

            // taskkill without /F posts WM_CLOSE to the game's window, as the close button does
            using (var close = GameProcess.StartProgram(wine, new[] { "taskkill", "/IM", "Tillmora.Desktop.exe" }, Env))
            {
                Assert.True(close.Wait(TimeSpan.FromSeconds(60)) == 0, "taskkill failed\n" + close.Output + close.Errors);
            }

            Assert.True(run.Wait(TimeSpan.FromSeconds(60)) == 0, $"the game did not end cleanly under Wine\n{run.Output}\n{run.Errors}");
            Assert.Contains(" frames in ", run.Output);
            Assert.Equal("ok", SaveDb.Sql(save, "pragma integrity_check"));
        }
        finally
        {
            Wine.StopServer(prefix);
        }
    }
}

/// <summary>Where Wine is, if it is installed (Debian's wine64 package puts it in /usr/lib/wine).</summary>
public static class Wine
{
    public static string? Find() =>
        Tools.Find("wine64") ?? (File.Exists("/usr/lib/wine/wine64") ? "/usr/lib/wine/wine64" : null) ?? Tools.Find("wine");

    /// <summary>Ends the Wine server of a prefix (and anything still running in it).</summary>
    public static void StopServer(string prefix)
    {
        var server = Tools.Find("wineserver") ?? (File.Exists("/usr/lib/wine/wineserver") ? "/usr/lib/wine/wineserver" : null);
        if (server is null || !Directory.Exists(prefix))
        {
            return;
        }

        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(server, "-k") { Environment = { ["WINEPREFIX"] = prefix }, UseShellExecute = false });
        p?.WaitForExit(30000);
    }
}

/// <summary>
/// The Windows smoke test runs where Wine is installed (.ci/run installs Debian's wine64 when the
/// package can be had); elsewhere, CI included, it is skipped and says why.
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the Windows smoke test runs the Windows build under Wine on Linux";
        }
        else if (Wine.Find() is null)
        {
            Skip = "Wine is not installed (Debian: apt-get install wine64), so the Windows build was not started; .ci/run installs it when the package is available";
        }
        else if ((Tools.MissingForWindow() ?? (Tools.Find("sqlite3") is null || Tools.Find("xprop") is null ? "missing sqlite3 or xprop" : null)) is { } why && !Tools.InCi)
        {
            Skip = "the Windows smoke test cannot run: " + why;
        }
    }
}

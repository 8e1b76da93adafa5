using System.Globalization;
using System.Text.RegularExpressions;
using Tillmora.Scene;
using Tillmora.Ui;
using Xunit.Abstractions;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The save as a player's machine can go wrong around the real game: a second game on the same folder,
/// two first starts at once, a kill right after a collect, a disk that fills during play, and the farm
/// taken out and put back with --export, --import and the backups.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class SaveWindowTests(VirtualDisplay display, ITestOutputHelper output) : WindowTestBase(display, "save")
{
    /// <summary>Coins a plot holds when the test taps it: a collect worth losing.</summary>
    private const double Held = 3_500_000;

    [FarmWindowFact]
    public void A_second_game_on_the_folder_is_refused_before_it_opens_anything_and_the_first_keeps_its_coins()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");
        NewSave(x, data);
        Ready(save, coins: 1000, plotProfit: 5);

        using var first = PlayedGame.Start(x, data);
        var before = Listing(data);
        using (var second = GameProcess.StartOn(x, new[] { "--data-dir", data, "--frames", "600" }, env => env["TILLMORA_TRACE"] = "1"))
        {
            Assert.Equal(3, second.Wait(TimeSpan.FromSeconds(30)));
            Assert.Contains($"already running on the farm in {data}", second.Errors);
            Assert.DoesNotContain("scene", second.Output);
        }

        Assert.Equal(before, Listing(data));
        var windows = Tools.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Tillmora$" }, x);
        Assert.Single(windows.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        TapUntil(first, () => first.Coins >= 1005, "the plot's five coins");
        first.Quit();
        Assert.Equal(1005, SaveDb.Home(save, "CurrentSC"));
    }

    [FarmWindowFact]
    public void Two_first_starts_at_once_make_one_whole_save_and_the_other_is_refused()
    {
        var x = Display.Get();
        for (var round = 0; round < 3; round++)
        {
            var data = Path.Combine(Temp, "fresh" + round);
            using var a = GameProcess.StartOn(x, new[] { "--data-dir", data, "--frames", "150" });
            using var b = GameProcess.StartOn(x, new[] { "--data-dir", data, "--frames", "150" });
            var codes = new[] { a.Wait(TimeSpan.FromSeconds(60)), b.Wait(TimeSpan.FromSeconds(60)) }.Order().ToArray();

            Assert.True(codes.SequenceEqual(new[] { 0, 3 }), $"round {round}: exit codes {string.Join(", ", codes)}\n{a.Errors}\n{b.Errors}");
            var save = Path.Combine(data, "tillmora.db");
            Assert.Equal("ok", SaveDb.Sql(save, "pragma integrity_check"));
            Assert.Equal("5", SaveDb.Sql(save, "select count(*) from DBGameData"));
            Assert.Empty(Directory.EnumerateFiles(data, "*.new").Concat(Directory.EnumerateFiles(data, "*.writing")).Concat(Directory.EnumerateFiles(data, "*.tmp")));
        }
    }

    [FarmWindowFact]
    public void A_kill_right_after_a_collect_keeps_the_coins_on_the_plot_or_in_the_purse()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");
        NewSave(x, data);

        // killed at once, while the flush period runs, and just after it could have written
        foreach (var delayMs in new[] { 0, 400, 1000 })
        {
            Ready(save, coins: SaveDb.Home(save, "CurrentSC"), plotProfit: Held);
            var before = SaveDb.Home(save, "CurrentSC");
            using (var game = PlayedGame.Start(x, data))
            {
                TapUntil(game, () => game.Coins >= before + Held, "the collect");

                // the pause is the moment of the kill after the collect, not a wait for the game
                Thread.Sleep(delayMs);
                game.KillHard();
            }

            // the next start takes the folder again: a kill leaves no lock behind
            var coins = SaveDb.Home(save, "CurrentSC");
            var onPlot = SaveDb.Number(save, "select PlantProfit from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'");
            output.WriteLine($"killed {delayMs} ms after the collect: {coins} coins, {onPlot} on the plot");
            Assert.Equal(before + Held, coins + onPlot);
            Assert.Equal("ok", SaveDb.Sql(save, "pragma integrity_check"));
        }
    }

    [TmpfsWindowFact]
    public void A_disk_that_fills_during_play_is_shown_and_the_farm_written_once_there_is_room_and_quitting_on_it_says_where_the_farm_is()
    {
        var x = Display.Get();
        using var disk = RamDisk.Mount(Path.Combine(Temp, "disk"), 4096);
        var data = Path.Combine(disk.Path, "data");
        var save = Path.Combine(data, "tillmora.db");
        NewSave(x, data);
        Ready(save, coins: 100, plotProfit: 500);

        string told;
        var game = PlayedGame.Start(x, data);
        try
        {
            disk.Fill();
            TapUntil(game, () => game.Coins >= 600, "the collect");
            game.WaitForTrace("save", v => v == "DiskFull", "the full disk reported");

            // the banner comes up with the report, and is on screen within a frame or two of it
            var shot = game.WaitForShot(s => s.Count(StatusBanner.BackColour, 6) > PlayedGame.Width * 30, "the banner over the farm", 10);
            Png.Write(Path.Combine(Path.GetTempPath(), "tillmora-banner-check.png"), shot);
            Assert.Equal(100, SaveDb.Home(save, "CurrentSC"));

            disk.Free();
            game.WaitForTrace("save", v => v == "fine", "the save written again");
            Assert.Equal(600, SaveDb.Home(save, "CurrentSC"));

            // full again, one more coin, and the game is asked to quit
            disk.Fill();
            TapUntil(game, () => game.Coins >= 601, "one more coin");
            game.WaitForTrace("save", v => v == "DiskFull", "the full disk reported again");
            Tools.Run("kill", new[] { "-TERM", game.Process.Id.ToString(CultureInfo.InvariantCulture) });
            Assert.Equal(1, game.Process.Wait(TimeSpan.FromSeconds(30)));
            told = game.Process.Errors;
        }
        finally
        {
            game.Dispose();
        }

        output.WriteLine(told);
        Assert.Contains("could not save your farm before closing: the disk is full", told);
        Assert.Contains($"The last good copy of your farm is {save}", told);
        Assert.Empty(Directory.EnumerateFiles(data, "crash-*"));
        var rescue = Regex.Match(told, "written to (?<p>[^;]+);").Groups["p"].Value;
        try
        {
            Assert.Equal(601, SaveDb.Home(rescue, "CurrentSC"));

            disk.Free();
            using var import = GameProcess.Start(new[] { "--data-dir", data, "--import", rescue }, env => env.Remove("DISPLAY"));
            Assert.True(import.Wait(TimeSpan.FromSeconds(60)) == 0, import.Errors);
            Assert.Equal(601, SaveDb.Home(save, "CurrentSC"));
        }
        finally
        {
            File.Delete(rescue);
        }
    }

    [FarmWindowFact]
    public void A_farm_exported_imported_elsewhere_damaged_and_brought_back_from_its_backup()
    {
        var x = Display.Get();
        var home = Path.Combine(Temp, "home");
        NewSave(x, home);
        Ready(Path.Combine(home, "tillmora.db"), coins: 4242, plotProfit: 0);

        // out while a game plays on it; a second export never overwrites the first
        var file = Path.Combine(Temp, "my farm.db");
        using (var playing = GameProcess.StartOn(x, new[] { "--data-dir", home, "--frames", "400" }))
        {
            Assert.Equal(0, Cli("--data-dir", home, "--export", file).Code);
            Assert.Contains("already exists", Cli("--data-dir", home, "--export", file).Errors);
            Assert.Equal(0, playing.Wait(TimeSpan.FromSeconds(60)));
        }

        Assert.Equal(4242, SaveDb.Home(file, "CurrentSC"));

        // in, in a new folder; not while a game runs there
        var other = Path.Combine(Temp, "other");
        var save = Path.Combine(other, "tillmora.db");
        Assert.Equal(0, Cli("--data-dir", other, "--import", file).Code);
        using (var running = GameProcess.StartOn(x, new[] { "--data-dir", other, "--frames", "600" }, env => env["TILLMORA_TRACE"] = "1"))
        {
            WaitFor(() => running.Output.Contains("scene Game", StringComparison.Ordinal), "the farm", running);
            var refused = Cli("--data-dir", other, "--import", file);
            Assert.Equal(3, refused.Code);
            Assert.Contains("Close the game, then import again", refused.Errors);
            Assert.Contains("trace coins=4242 ", running.Output);
        }

        // damaged with sqlite3: refused, naming the newest good backup (this start's), which brings the farm back
        SaveDb.Sql(save, "alter table DBGameData drop column CurrentSC");
        var bytes = File.ReadAllBytes(save);
        using (var refused = GameProcess.StartOn(x, new[] { "--data-dir", other, "--frames", "300" }))
        {
            Assert.Equal(1, refused.Wait(TimeSpan.FromSeconds(60)));
            Assert.Contains("the column CurrentSC of DBGameData is missing", refused.Errors);
            var backup = Regex.Match(refused.Errors, "--import \"(?<p>[^\"]+)\"").Groups["p"].Value;
            Assert.StartsWith(Path.Combine(other, "backups"), backup);
            Assert.Equal(bytes, File.ReadAllBytes(save));
            Assert.Equal(0, Cli("--data-dir", other, "--import", backup).Code);
        }

        Assert.Equal(4242, SaveDb.Home(save, "CurrentSC"));
        Assert.Single(Directory.EnumerateFiles(Path.Combine(other, "backups"), "before-import-*"), f => File.ReadAllBytes(f).SequenceEqual(bytes));
    }

    // ---- helpers ----

    /// <summary>A first start that makes the save, and quits.</summary>
    private static void NewSave(string x, string data)
    {
        using var first = GameProcess.StartOn(x, new[] { "--data-dir", data, "--frames", "90" });
        Assert.True(first.Wait(TimeSpan.FromSeconds(60)) == 0, first.Errors);
    }

    /// <summary>
    /// (save edit) The home farm's coins, and plot 1 planted with rice holding some coins; the farm's
    /// clock cleared so no welcome-back opens over the farm, and the tutorial done so no popup waits.
    /// </summary>
    private static void Ready(string save, double coins, double plotProfit) =>
        SaveDb.Sql(save, string.Create(CultureInfo.InvariantCulture,
            $"update DBGameData set CurrentSC = {coins:R}, GameTimeUTC = 0, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10 where Country = 'Vietnam'; " +
            $"update DBPlotsState set PlantID = '#rice', PlantGroup = 1, PlantProfit = {plotProfit:R}, ProfitTimer = 0, ProfitTime = 0 where PlotID = 'plot#1' and Country = 'Vietnam'"));

    private static void TapUntil(PlayedGame game, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"tapping plot 1 did not bring {what}\n{game.Process.Output}\n{game.Process.Errors}");
            game.WaitForPopup("none");
            game.WaitForPlot(1, 'r');
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitUntil(done, what, timeoutSeconds: 2, orElse: true);
        }
    }

    private static (int Code, string Output, string Errors) Cli(params string[] args)
    {
        using var p = GameProcess.Start(args, env => env.Remove("DISPLAY"));
        var code = p.Wait(TimeSpan.FromSeconds(60));
        return (code, p.Output, p.Errors);
    }

    private static void WaitFor(Func<bool> done, string what, GameProcess game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline && !game.HasExited, $"no {what}\n{game.Output}\n{game.Errors}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The names of everything in the folder (what a second start could have added or removed), but the journal a running game's writes come and go with.</summary>
    /// <summary>
    /// The folder's files, but for the picture cache, which the running game goes on filling from its
    /// workers after the farm opens (a second game is stopped long before it would open the cache).
    /// </summary>
    private static List<string> Listing(string folder)
    {
        var cache = Path.Combine(folder, "cache");
        return Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("-journal", StringComparison.Ordinal) && !f.StartsWith(cache + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
    }
}

/// <summary>A small RAM disk for a window test, which the test can fill to the last byte (mount -t tmpfs, as root).</summary>
public sealed class RamDisk : IDisposable
{
    private RamDisk(string path) => Path = path;

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public static bool CanMount()
    {
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tillmora-ramdisk-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var disk = Mount(probe, 64);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        finally
        {
            if (Directory.Exists(probe))
            {
                Directory.Delete(probe, recursive: true);
            }
        }
    }

    public static RamDisk Mount(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        var r = Tools.Run("mount", new[] { "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path });
        return r.Code == 0 ? new RamDisk(path) : throw new InvalidOperationException("mount failed: " + r.Err);
    }

    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                f.Write(block);
            }
        }
        catch (IOException)
        {
        }

        try
        {
            while (true)
            {
                f.Write(block, 0, 1);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose() => Tools.Run("umount", new[] { "-l", Path });
}

/// <summary>A window test on a RAM disk of its own: skipped where mounting is not allowed (it needs root).</summary>
public sealed class TmpfsWindowFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Mountable = new(RamDisk.CanMount);

    public TmpfsWindowFactAttribute()
    {
        var missing = Tools.MissingForWindow() ?? (Tools.Find("sqlite3") is null ? "missing sqlite3" : null);
        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
        else if (!OperatingSystem.IsLinux() || !Mountable.Value)
        {
            Skip = "this machine does not allow mounting a tmpfs (it needs root)";
        }
    }
}

/// <summary>A test on a RAM disk of its own, no window: skipped where mounting is not allowed (it needs root).</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Mountable = new(RamDisk.CanMount);

    public TmpfsFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Mountable.Value)
        {
            Skip = "this machine does not allow mounting a tmpfs (it needs root)";
        }
    }
}

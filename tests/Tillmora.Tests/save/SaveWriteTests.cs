/*
 * Plays the game headless and, beside it, reads the save file through a separate connection, so
 * that what the game holds in memory can be set against what another program would find. Each test
 * changes the farm, runs game time so that the pending write can reach the file, then compares the
 * two. Break makes one kind of trouble and returns an object whose disposal ends it, so the end of
 * a using block is the moment writing becomes possible again. The full-disk test keeps one data
 * folder through two games, with an import between them.
 */
using SQLite;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Tests.Farm;
using Tillmora.Ui;

namespace Tillmora.Tests.Save;

/// <summary>
/// The save file while the game plays, looked at from outside after every frame: a collect and a
/// purchase reach it as one unit with their coins; a write that fails (read-only file, full disk,
/// another program holding the file, the file deleted) is shown in the banner, kept and written as soon
/// as it can be; quitting while it still fails says where the farm is.
/// </summary>
public sealed class SaveWriteTests
{
    private const double Held = 3_500_000;

    [Fact]
    public void A_collect_and_a_purchase_reach_the_file_together_with_their_coins_at_every_moment()
    {
        using var rig = new FarmRig();
        var save = rig.Game.gameDB.DatabasePath;
        var plot = rig.Plant(2, "#tomato");
        plot.plotState!.PlantProfit = Held;
        rig.Game.UpdatePlotsState(plot.plotState);
        // The profit has to be in the file before it can serve as the starting point, so time runs
        // until the write has landed.
        rig.F.Run(1.2);
        var start = OnDisk(save);
        Assert.Equal(Held, start.Profit);

        plot.timeDelta = 1;
        plot.OnGetProfit();
        // The purse in memory has the profit at once, whether or not the file has it yet.
        Assert.Equal(start.Coins + Held, rig.Game.GetCurrentSC());
        for (var frame = 0; frame < 90; frame++)
        {
            // a kill at any of these moments leaves a file with the coins on the plot or in the purse
            var now = OnDisk(save);
            // The sum is the same before and after the collect. A file with only half of it would
            // be off by 3,500,000: short if the plot was emptied first, over if the coins were
            // added first.
            Assert.Equal(start.Coins + Held, now.Coins + now.Profit);
            rig.F.Host.Frames();
        }

        // The loop would also pass if nothing was ever written, so this checks that the collect
        // did arrive.
        Assert.Equal((start.Coins + Held, 0d), (OnDisk(save).Coins, OnDisk(save).Profit));

        var bought = OnDisk(save);
        // The price is asked before the purchase raises the plant quantity, so that it is the
        // price of these ten plants.
        var price = plot.Price4MorePlant(10);
        plot.OnMorePlant(10);
        Assert.Equal(bought.Plants + 10, plot.plotState.PlantQuantity);
        for (var frame = 0; frame < 90; frame++)
        {
            var now = OnDisk(save);
            // Record equality compares coins, profit and plants together, so only the whole state
            // before or the whole state after the purchase passes.
            Assert.True(now == bought || now == bought with { Coins = bought.Coins - price, Plants = bought.Plants + 10 }, $"the file holds {now}, half of a purchase");
            rig.F.Host.Frames();
        }

        Assert.Equal(bought.Plants + 10, OnDisk(save).Plants);
    }

    /// <summary>
    /// The names are passed on to Break, where "read-only" has a case of its own and any other name
    /// means a locked file.
    /// </summary>
    public static TheoryData<string> Troubles => new() { "read-only", "in use" };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_write_that_fails_is_shown_kept_and_written_once_it_can_be(string trouble)
    {
        using var f = new GameFixture();
        var save = f.Game.gameDB.DatabasePath;
        var banner = f.Game.FindDescendant<StatusBanner>()!;
        // Lets the new game's first writes finish, so that the coins read next are a settled
        // starting value.
        f.Run(1.2);
        var before = SaveOnDisk.Coins(save);
        Assert.False(banner.Showing);

        using (Break(trouble, save))
        {
            f.Game.UpdateSC(777);
            f.Run(5);

            Assert.True(f.Game.gameDB.WriteStatus.Failing);
            Assert.True(banner.Showing);
            Assert.Contains(trouble == "read-only" ? "cannot be written. Make it writable" : "another program is using the save file", banner.Message);
            Assert.Equal(before + 777, f.Game.GetCurrentSC());
            // The file is read only in this case, because the exclusive transaction of the other
            // one can shut out readers too.
            if (trouble == "read-only")
            {
                Assert.Equal(before, SaveOnDisk.Coins(save));
            }

            // A second change while writing still fails: both must survive, which makes 777 + 1 =
            // 778 at the end.
            f.Game.UpdateSC(1);
            f.Run(1.2);
        }

        f.Run(1.2);
        Assert.False(f.Game.gameDB.WriteStatus.Failing);
        Assert.False(banner.Showing);
        Assert.Equal(before + 778, SaveOnDisk.Coins(save));
    }

    [Fact]
    public void A_save_deleted_during_play_is_written_again_whole()
    {
        using var f = new GameFixture();
        var save = f.Game.gameDB.DatabasePath;
        f.Game.UpdateSC(50);
        f.Run(1.2);

        // On Unix a file can be deleted while a connection has it open, and writes through that
        // connection then go to a file with no name. Nothing in the farm is changed after this, so
        // the file must come back without a new purchase or collect to prompt it.
        File.Delete(save);
        f.Run(1.2);

        Assert.Equal(50, SaveOnDisk.Coins(save));
        // The plot rows were not touched by the test, so their return shows that the whole save
        // was written and not just the changed coins.
        Assert.Equal(45, SaveOnDisk.Read(save, c => c.ExecuteScalar<int>("SELECT count(*) FROM DBPlotsState")));
        Assert.False(f.Game.gameDB.WriteStatus.Failing);
    }

    [TmpfsFact]
    public void A_disk_filling_during_play_is_shown_kept_until_there_is_room_and_quitting_on_it_says_where_the_farm_is()
    {
        // Not null here, because the attribute skips the test where a trial mount fails. Declared
        // first, the disk is unmounted last, after both games have let go of their files.
        using var disk = Tmpfs.TryMount(2048)!;
        var data = Path.Combine(disk.Path, "data");
        string? rescue = null;
        try
        {
            using (var f = new GameFixture(dataFolder: data))
            {
                var save = f.Game.gameDB.DatabasePath;
                var banner = f.Game.FindDescendant<StatusBanner>()!;
                f.Game.UpdateSC(100);
                f.Run(1.2);
                Assert.Equal(100, SaveOnDisk.Coins(save));

                disk.Fill();
                f.Game.UpdateSC(20);
                f.Run(2.5);
                Assert.Equal(SaveFileProblem.DiskFull, f.Game.gameDB.WriteStatus.Problem);
                Assert.Contains("the disk is full. Free some space", banner.Message);
                Assert.Equal(100, SaveOnDisk.Coins(save));
                Assert.Equal(120, f.Game.GetCurrentSC());

                disk.Free();
                f.Run(1.2);
                Assert.False(banner.Showing);
                Assert.Equal(120, SaveOnDisk.Coins(save));

                // full again, and the player quits: the message says what was kept where
                disk.Fill();
                f.Game.UpdateSC(3);
                f.Run(1.2);
                f.Host.NotifyQuitting();
                var told = f.Host.FatalError!;
                Assert.Contains("could not save your farm before closing: the disk is full", told);
                Assert.Contains($"The last good copy of your farm is {save}", told);
                // Takes the path from the message itself, up to the semicolon, so the test follows
                // the same words the player would.
                rescue = System.Text.RegularExpressions.Regex.Match(told, "written to (?<p>[^;]+);").Groups["p"].Value;
                Assert.StartsWith(Path.GetTempPath(), rescue);
                Assert.Contains($"--import \"{rescue}\"", told);
                // The rescue copy has everything, 100 + 20 + 3, while the save on the full disk
                // stays at its last good 120.
                Assert.Equal(123, SaveOnDisk.Coins(rescue));
                Assert.Equal(120, SaveOnDisk.Coins(save));
            }

            // The import writes to the same disk, so room is made first, and only after the first
            // game has been disposed.
            disk.Free();
            SaveTransfer.Import(rescue, data, NewGameContent.FromCatalogue(GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content")).GameData), DateTime.UtcNow);
            using var back = new GameFixture(dataFolder: data);
            Assert.Equal(123, back.Game.GetCurrentSC());
        }
        finally
        {
            // The rescue copy lies outside the small disk, so unmounting does not remove it.
            if (rescue is not null)
            {
                File.Delete(rescue);
            }
        }
    }

    private readonly record struct Farm(double Coins, double Profit, int Plants);

    private static Farm OnDisk(string save) => SaveOnDisk.Read(save, c =>
    {
        var coins = c.ExecuteScalar<double>("SELECT CurrentSC FROM DBGameData WHERE Country = 'Vietnam'");
        // The plot is the one the first test plants; Single fails if its row is missing or
        // doubled.
        var plot = c.Query<DBPlotsState>("SELECT * FROM DBPlotsState WHERE PlotID = 'plot#2' AND Country = 'Vietnam'").Single();
        return new Farm(coins, plot.PlantProfit, plot.PlantQuantity);
    });

    /// <summary>Makes the save unwritable in one of the ways a player's machine does; disposing mends it.</summary>
    private static IDisposable Break(string trouble, string save)
    {
        switch (trouble)
        {
            case "read-only":
                SetWritable(save, false);

                // permissions do not bind root: the immutable attribute does
                var immutable = Tmpfs.Run("chattr", "+i", save) == 0;
                return new Mend(() =>
                {
                    // The attribute goes first, since an immutable file refuses a change of its
                    // permissions. It is cleared only if setting it worked, which it does not
                    // without the right privileges or without chattr.
                    if (immutable)
                    {
                        Tmpfs.Run("chattr", "-i", save);
                    }

                    SetWritable(save, true);
                });
            default:
                // another program holds the file locked for writing
                var other = new SQLiteConnection(save);
                // EXCLUSIVE takes the lock at once; a plain BEGIN would wait for the first
                // statement that needs it.
                other.Execute("BEGIN EXCLUSIVE");
                return new Mend(() =>
                {
                    other.Execute("ROLLBACK");
                    other.Dispose();
                });
        }
    }

    private static void SetWritable(string file, bool writable)
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(file, writable ? FileAttributes.Normal : FileAttributes.ReadOnly);
        }
        else
        {
            // Unix modes cannot be set on Windows, hence the two branches. Here the owner gets
            // read and write or read alone, and group and others get nothing.
            File.SetUnixFileMode(file, writable ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.UserRead);
        }
    }

    private sealed class Mend(Action mend) : IDisposable
    {
        public void Dispose() => mend();
    }
}

/*
 * Runs a whole game on a folder of its own and inspects the backups it leaves. Time is simulated:
 * the host is stepped through seconds of play, while the fixture's clock can be moved separately.
 * SaveBackups.List returns the newest first by number, so index 0 is the latest backup throughout.
 */
using Tillmora.Save;

namespace Tillmora.Tests.Save;

/// <summary>Backups at start and every 30 minutes of play, the last ten kept, and the newest good one found.</summary>
public sealed class SaveBackupTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillmora-backups-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_start_and_every_half_hour_of_play_make_a_backup_of_the_farm_as_it_is()
    {
        using var f = new GameFixture(dataFolder: folder);
        var first = Assert.Single(SaveBackups.List(folder));
        Assert.Equal(1, first.Number);

        f.Game.UpdateSC(300);
        // This stops at 1790 seconds, ten short of the half hour; the 20 seconds below carry play
        // to 1810 and past it.
        f.Host.Seconds((29 * 60) + 50, frameSeconds: 0.25f);
        Assert.Single(SaveBackups.List(folder));
        f.Game.UpdateSC(2);
        f.Host.Seconds(20, frameSeconds: 0.25f);

        var newest = SaveBackups.List(folder)[0];
        Assert.Equal(2, newest.Number);
        // 302 is 300 + 2, so the backup includes coins earned shortly before it was due. The first
        // one was taken before any were earned and holds 0.
        Assert.Equal(302, SaveOnDisk.Coins(newest.Path));
        Assert.Equal(0, SaveOnDisk.Coins(first.Path));
        Assert.Equal("ok", SaveOnDisk.Read(newest.Path, c => c.ExecuteScalar<string>("PRAGMA integrity_check")));
    }

    [Fact]
    public void The_last_ten_are_kept_in_order_even_when_the_clock_goes_back()
    {
        using var f = new GameFixture(dataFolder: folder);
        var keeper = f.Game.FindDescendant<SaveKeeper>()!;
        for (var i = 0; i < 11; i++)
        {
            // the clock moves back a day each time: the order of the backups does not follow it
            f.Clock.Advance(TimeSpan.FromDays(-1));
            keeper.Backup();
        }

        var kept = SaveBackups.List(folder);
        // The start makes number 1 and the loop 2 to 12; keeping ten leaves 3 to 12, listed from
        // 12 down.
        Assert.Equal(Enumerable.Range(3, 10).Reverse(), kept.Select(b => b.Number));
        Assert.Equal(10, Directory.GetFiles(SaveBackups.Folder(folder)).Length);
    }

    [Fact]
    public void The_newest_good_backup_passes_over_a_damaged_one()
    {
        using (var f = new GameFixture(dataFolder: folder))
        {
            f.Game.UpdateSC(7);
            f.Run(1.2);
            f.Game.FindDescendant<SaveKeeper>()!.Backup();
            f.Game.FindDescendant<SaveKeeper>()!.Backup();
        }

        var list = SaveBackups.List(folder);
        // The file remains a readable database, so only a check of its contents can reject it.
        using (var c = new SQLite.SQLiteConnection(list[0].Path))
        {
            c.Execute("DELETE FROM DBGameSetting");
        }

        var good = SaveBackups.NewestGood(folder, null);
        Assert.Equal(list[1].Path, good!.Path);
    }
}

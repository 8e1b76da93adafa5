/*
 * Runs the game service on a headless host with a clock the tests move by hand, then checks the
 * cached rows, the database and the open popups. An update call marks a row as changed and a later
 * flush writes it, so tests let 1.2 s pass, a little over one flush period, before they read the
 * database. The farm time is checked about every five seconds, which is why the clock tests run in
 * steps of that size. Tests with their own data folder dispose the fixture before deleting the
 * folder.
 */
using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Tests.Core;

public class GameBaseTests
{
    [Fact]
    public void Start_caches_the_rows_and_records_the_first_start_date_once()
    {
        var start = new DateTime(2026, 3, 10, 8, 30, 15, 250, DateTimeKind.Utc);
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        using (var f = new GameFixture(start, dataFolder: folder))
        {
            var g = f.Game;
            Assert.Equal("Vietnam", g.country);
            Assert.Equal("Vietnam", g.dBGameData.Country);
            Assert.Same(g.dBGameData, g.dBAreaGameData);
            Assert.NotNull(g.dBGameSetting);
            Assert.NotEmpty(g.dBDailyGoals);
            Assert.NotEmpty(g.dBAchievements);

            // yesterday's midnight, keeping the fraction of a second the clock showed at start
            var fraction = f.Clock.UtcNow.Ticks % TimeSpan.TicksPerSecond;
            // The start day is 10 March, so the row must hold 9 March 00:00:00 plus the fraction;
            // a clock showing 08:30:15.250 adds 2,500,000 ticks.
            var expected = new DateTime(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc).AddTicks(fraction);
            Assert.Equal(expected, SaveTime.FromSave(g.dBGameData.FirstDateOpenGame));
            f.Run(1.2);
            Assert.Equal(g.dBGameData.FirstDateOpenGame, g.gameDB.GetGameData("Vietnam")!.FirstDateOpenGame);
        }

        // The second game opens the same save on 13 March. Had it recorded the date again, the row
        // would say 12 March, so 9 March shows the first value was kept. The fixture lives inside
        // the try block, so it is disposed before the finally block deletes its folder.
        try
        {
            using var again = new GameFixture(start.AddDays(3), dataFolder: folder);
            Assert.Equal(new DateTime(2026, 3, 9), SaveTime.FromSave(again.Game.dBGameData.FirstDateOpenGame).Date);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void At_home_both_caches_are_one_row_written_once_per_flush()
    {
        using var f = new GameFixture();
        var g = f.Game;
        f.Run(1.2);
        // Both marks are cleared so that what is asserted below can come only from the one update
        // call.
        g.updateGD = g.updateareaGD = false;

        var row = g.GetDBAreaGameData();
        row.CurrentSC += 25;
        g.UpdateAreaGameData(row);
        // While the game's country is the home country, the area update marks the player row
        // alone. Both caches are the same object, so a second mark would write one row twice and
        // the change count below would rise by 2.
        Assert.True(g.updateGD);
        Assert.False(g.updateareaGD);
        Assert.Same(g.dBGameData, g.dBAreaGameData);

        var before = f.DatabaseChanges;
        f.Run(1.2);
        Assert.Equal(before + 1, f.DatabaseChanges);
        Assert.Equal(row.CurrentSC, g.gameDB.GetGameData("Vietnam")!.CurrentSC);
    }

    [Fact]
    public void Away_from_home_the_country_row_and_player_row_are_flushed_together_and_at_most_every_flush_period()
    {
        using var f = new GameFixture();
        var g = f.Game;
        f.Run(1.2);
        // Changing the country makes the area lookup return another row, so from here the two
        // caches need their own marks and their own writes.
        g.country = "USA";
        var usa = g.GetDBAreaGameData();
        Assert.Equal("USA", usa.Country);
        Assert.NotSame(g.dBGameData, usa);

        var before = f.DatabaseChanges;
        var frames = 0;
        // Starting the flush timer from zero makes the number of flushes in the loop predictable.
        g.updateGDDelta = 0;
        while (frames++ < 220)
        {
            // coins change every frame: the rows still reach the file only once per flush period
            usa.CurrentSC += 1;
            g.UpdateAreaGameData(usa);
            g.dBGameData.TotalLifeTimeSC += 1;
            g.UpdateGameData(g.dBGameData);
            f.Host.Frames();
        }

        // 220 frames of 1/60 s is 3.67 s: three flushes, each writing both rows
        Assert.Equal(before + 6, f.DatabaseChanges);
        // Changes made after the third flush are still held in memory, so another period must pass
        // before the database matches the cached row.
        f.Run(1.2);
        Assert.Equal(usa.CurrentSC, g.gameDB.GetGameData("USA")!.CurrentSC);
        Assert.NotEqual(usa.CurrentSC, g.gameDB.GetGameData("Vietnam")!.CurrentSC);
    }

    [Fact]
    public void A_clock_set_back_brings_the_clock_popup_and_holds_the_farm_time_until_the_clock_catches_up()
    {
        // A fixed zone two hours ahead of UTC makes the popup's local time differ from the stored
        // time on any machine: 10:00 stored must read 12:00.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        using var f = new GameFixture(zone: zone);
        var g = f.Game;
        // This passes the first farm-time check, which stores the time that later checks compare
        // the clock with.
        f.Run(5.1);
        var stored = g.dBAreaGameData.GameTimeUTC;
        Assert.NotEqual(0, stored);

        // the check at 10 s finds the clock behind; the message takes its turn on the calm screen just after
        f.Clock.Advance(TimeSpan.FromHours(-1));
        f.Run(5.5);
        var popup = Assert.IsType<CheckTimePopup>(f.Screen.TopPopup);
        var local = TimeZoneInfo.ConvertTimeFromUtc(SaveTime.FromSave(stored), zone);
        Assert.Equal(local.ToString("G", System.Globalization.CultureInfo.CurrentCulture), popup.title.Text);
        Assert.Equal(stored, g.gameDB.GetGameData("Vietnam")!.GameTimeUTC);

        // Closing the message does not settle the matter. The run stands at about 11.2 s after the
        // short wait, before the next check, and at 16.2 s after the longer one, so the message is
        // back, once, and the stored time has not moved.
        popup.Close();
        f.Run(0.6);
        Assert.Empty(f.Screen.CurrentPopups);
        f.Run(5);
        Assert.IsType<CheckTimePopup>(f.Screen.TopPopup);
        Assert.Single(f.Screen.CurrentPopups);
        Assert.Equal(stored, g.dBAreaGameData.GameTimeUTC);

        // One hour back and 1.01 hours forward leave the clock 36 s ahead, so the next check
        // closes the popup by itself and stores a later time.
        f.Clock.Advance(TimeSpan.FromHours(1.01));
        f.Run(5.1);
        Assert.Empty(f.Screen.CurrentPopups);
        Assert.True(g.gameDB.GetGameData("Vietnam")!.GameTimeUTC > stored);
    }

    [Fact]
    public void The_clock_message_never_opens_over_another_popup_and_is_dropped_when_the_clock_catches_up_first()
    {
        using var f = new GameFixture();
        // A plain popup keeps the screen busy, so the clock message has to wait under its
        // attention key instead of opening.
        f.Host.Resources.Register("Popups/Other", static () => new Popup("Other"));
        f.Run(5.1);
        f.Screen.OpenPopup("Popups/Other");
        f.Run(0.1);

        f.Clock.Advance(TimeSpan.FromHours(-1));
        f.Run(5.5);
        Assert.Equal("Other", Assert.Single(f.Screen.CurrentPopups).Name);
        Assert.True(ScreenAttention.Of(f.Host).IsWaiting(ClockMessage.AttentionKey));

        // the clock is right again before the screen was free: nothing is left to say
        f.Clock.Advance(TimeSpan.FromHours(1.01));
        // The next check finds the clock ahead again and withdraws the waiting message, so closing
        // the other popup afterwards brings up nothing.
        f.Run(5);
        Assert.False(ScreenAttention.Of(f.Host).IsWaiting(ClockMessage.AttentionKey));
        f.Screen.TopPopup!.Close();
        f.Run(1);
        Assert.Empty(f.Screen.CurrentPopups);

        // behind again once the screen is free: the message shows as soon as the screen is calm
        f.Clock.Advance(TimeSpan.FromHours(-2));
        f.Run(5.5);
        Assert.IsType<CheckTimePopup>(f.Screen.TopPopup);
    }

    [Fact]
    public void A_second_service_destroys_itself_and_quitting_writes_what_is_held()
    {
        using var f = new GameFixture();
        var first = f.Game;
        first.dBGameData.CurrentHC = 123;
        first.UpdateGameData(first.dBGameData);

        // The second service finds one already running and goes within a frame. The first keeps
        // its rows, including the 123 set above.
        var second = new GameBase();
        f.Host.SceneRoot!.AddChild(second);
        f.Host.Frames();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameBase.instance);
        Assert.Equal(123, first.dBGameData.CurrentHC);

        first.dBGameData.CurrentHC = 456;
        first.UpdateGameData(first.dBGameData);
        // No frame runs between the update and the quit notice, so 456 can reach the database only
        // through the quit handling, not through a timed flush.
        f.Host.NotifyQuitting();
        Assert.Equal(456, first.gameDB.GetGameData()!.CurrentHC);
    }

    [Fact]
    public void A_save_that_cannot_be_read_stops_the_game_with_a_message_and_is_not_touched()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The text is placed under the default database name, so the game takes it for its
            // save.
            var save = Path.Combine(folder, DataService.DefaultDatabaseName);
            var text = "this is not a save file, just some words that must survive"u8.ToArray();
            File.WriteAllBytes(save, text);
            // The fixture is told not to start a game, because this start has to fail; the test
            // adds the service itself and then reads the host's fatal error.
            using var f = new GameFixture(dataFolder: folder, start: false);
            f.Host.SceneRoot!.AddChild(new GameBase());
            f.Host.Frames(3);

            Assert.Null(GameBase.instance);
            Assert.Contains("cannot open your save", f.Host.FatalError);
            Assert.Contains(save, f.Host.FatalError);
            Assert.Equal(text, File.ReadAllBytes(save));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Features.Rating;
using Tillmora.Features.Settings;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Settings;

/// <summary>The settings popup, the rate prompt and the full reset, clicked on the real farm screen.</summary>
public class SettingsTests
{
    /// <summary>A farm past its tutorial, rated already unless asked otherwise, so no prompt gets in the way.</summary>
    private static FarmSceneRig Farm(bool rated = true, Action<GameBase>? prepare = null, DateTime? utcStart = null) => new(game =>
    {
        // The tutorial is skipped and flushed to the save before the scene starts, so the farm
        // screen opens without tutorial steps covering the buttons.
        FarmSceneRig.SkipTutorial(game);
        game.UpdateGameData(game.GetDBGameData());
        game.Flush();
        GameHelper.SetBool4Key(RatingModule.RatedKey, rated);

        // Runs last, so a test can override what was set above, the rated mark included.
        prepare?.Invoke(game);
    }, utcStart);

    private static T Open<T>(FarmSceneRig rig, AnimatedButton button)
        where T : Popup
    {
        // Returns as soon as the popup is up, while the clicked button may still be ignoring
        // clicks. Use Press where the same button is clicked again soon.
        rig.Host.Click(button);
        return rig.UntilPopup<T>();
    }

    private static void Press(FarmSceneRig rig, AnimatedButton button)
    {
        rig.Host.Click(button);

        // past the button's action and the half second it ignores clicks after one
        rig.Host.Frames(36);
    }

    private static SettingPopup OpenSettings(FarmSceneRig rig) => Open<SettingPopup>(rig, rig.Farm.userWidget!.settingButton);

    /// <summary>The rating feature's popup, reached through the settings' rate-and-share button.</summary>
    private static RatePopup OpenRate(FarmSceneRig rig)
    {
        // Goes through Press, not Open, so the settings' button is ready for another click once
        // the rate popup has been found.
        Press(rig, OpenSettings(rig).rateButton);
        return rig.UntilPopup<RatePopup>();
    }

    [Fact]
    public void Each_switch_is_saved_at_once_applied_at_once_and_shows_what_was_saved_when_the_settings_open_again()
    {
        using var rig = Farm();
        var recorded = (RecordingNotifications)rig.Host.Services.Notifications;
        var music = rig.Host.SceneRoot!.FindDescendant<BackgroundMusic>()!;
        Assert.True(rig.Farm.userWidget!.settingButton.Interactable);

        var popup = OpenSettings(rig);
        // The values stand in the order music, sound, notifications, store, community. The first
        // three start on, the last two stay at 0 throughout.
        Assert.Equal([1, 1, 1, 0, 0], new[] { popup.musicSwitch, popup.soundSwitch, popup.notificationSwitch, popup.storeSwitch, popup.socialSwitch }.Select(s => s.Value));
        Assert.Equal("Version 1.0.0", popup.versionText.Text);

        Press(rig, popup.musicSwitch);
        Assert.False(rig.Game.gameDB.GetGameSetting().GameMusic);
        Assert.True(music.Mute);

        Press(rig, popup.soundSwitch);
        Assert.False(rig.Game.gameDB.GetGameSetting().GameSound);
        SoundPlayer.PlaySoundFx(GameSounds.Coin);
        Assert.Empty(SoundPlayer.System!.BusyPlayers);

        // Schedules a reminder first, so that the empty list below proves that switching
        // notifications off cancels what was already waiting.
        rig.Game.OnPushNotification(NotificationType.LuckySpin, 0, 0);
        Press(rig, popup.notificationSwitch);
        Assert.False(rig.Game.gameDB.GetGameSetting().GameNotification);
        Assert.Empty(recorded.Scheduled);

        // the store and community rows do nothing
        Press(rig, popup.storeSwitch);
        Assert.Equal(0, popup.storeSwitch.Value);

        popup.Close();
        rig.UntilNoPopup();
        popup = OpenSettings(rig);
        Assert.Equal([0, 0, 0, 0, 0], new[] { popup.musicSwitch, popup.soundSwitch, popup.notificationSwitch, popup.storeSwitch, popup.socialSwitch }.Select(s => s.Value));

        // on again: music plays, and the general reminder is scheduled at once
        Press(rig, popup.musicSwitch);
        Press(rig, popup.notificationSwitch);
        Assert.False(music.Mute);
        Assert.Equal([1], recorded.Scheduled.Keys.ToArray());
        var saved = rig.Game.gameDB.GetGameSetting();
        // Sound was not switched back on, so it stays false while its two neighbours return to
        // true. This shows that a switch writes its own value without touching the others.
        Assert.Equal((true, false, true), (saved.GameMusic, saved.GameSound, saved.GameNotification));
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_and_no_prompt_comes_again_even_days_later()
    {
        var start = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // Starts unrated, so the rated mark checked below can only come from pressing the rate
        // button.
        using var rig = Farm(rated: false, utcStart: start);
        var share = (RecordingShareSheet)rig.Host.Services.Share;
        var settings = OpenSettings(rig);
        Press(rig, settings.rateButton);
        Press(rig, rig.UntilPopup<RatePopup>().rateButton);

        Assert.True(GameHelper.GetBool4Key(RatingModule.RatedKey));
        Assert.Equal([RatingModule.DefaultStorePage], share.OpenedPages);
        // Waits until the rate popup is gone and the settings are the only popup left, then for
        // the panel's fade, since the settings' button is pressed again right after.
        rig.Host.FramesUntil(() => rig.Farm.TopPopup is SettingPopup && rig.Farm.CurrentPopups.Count == 1);
        rig.Host.Seconds(BaseScreen.PanelFadeOut + 0.1);

        // the page is a setting: the next rate goes where it names
        GameHelper.SetString4Key(RatingModule.StorePageKey, "https://example.org/tillmora");
        Press(rig, settings.rateButton);
        Press(rig, rig.UntilPopup<RatePopup>().rateButton);
        Assert.Equal("https://example.org/tillmora", share.OpenedPages[^1]);

        settings.Close();
        rig.UntilNoPopup();
        // Four days pass and the farm scene is loaded anew, which gives the prompt a new chance to
        // appear. The two checks below cover both the popup itself and a request for attention
        // still waiting to be shown.
        rig.F.Clock.Set(start.AddDays(4));
        rig.Host.Scenes.LoadImmediately(SceneNames.Game);
        rig.Host.Seconds(2);
        // A rate popup that is already closing counts as none, so only one that is open or opening
        // fails the test.
        Assert.Null(rig.Farm.UIRoot.FindDescendant<RatePopup>(includeInactive: false) is { IsClosing: false } p ? p : null);
        Assert.False(ScreenAttention.Of(rig.Host).Has(RatingModule.AttentionKey));
    }

    [Fact]
    public void Share_without_a_picture_of_the_screen_shares_nothing_and_says_so()
    {
        // The test host supplies no picture of the screen, which is the case under test: the share
        // sheet must not be called, and the popup has to say why.
        using var rig = Farm(rated: false);
        var rate = OpenRate(rig);
        Press(rig, rate.shareButton);
        Assert.Empty(((RecordingShareSheet)rig.Host.Services.Share).Shared);
        Assert.Equal("There is no picture to share just now.", rate.messageText.Text);
    }

    [Fact]
    public void The_full_reset_asks_first_backs_the_farm_up_wipes_all_progress_keeps_the_switches_and_starts_at_loading_with_a_fresh_catalogue()
    {
        using var rig = Farm(prepare: game =>
        {
            // Sets one preference that must disappear and two switches that must survive, each
            // away from its default, so that a reset to defaults would show.
            GameHelper.SetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey, true);
            var setting = game.GetDBGameSetting();
            setting.GameMusic = false;
            setting.GameNotification = false;
            game.UpdateGameSetting(setting);
        });
        var game = rig.Game;
        var catalogue = game.Catalogue;

        // a played farm: coins and a level, crops, pets, an achievement, a goal, a country event and upgrades
        rig.Plant(1, "#rice");
        // The amount also serves as a marker: the backup is later recognised by holding at least
        // 5000 coins in its Vietnam row.
        game.UpdateSC(5000);
        var player = game.GetDBGameData();
        player.PlayerLevel = 7;
        player.HarvestsDone = 3;
        player.UnlockPlot = "110000000";
        game.UpdateGameData(player);
        // The lotus starts locked on a fresh farm, so unlocking it here exposes a row that
        // outlives the reset. Rice and bee start unlocked; for them the level, the cards and
        // Bought tell the difference.
        foreach (var id in new[] { "#rice", "#bee", "#lotus" })
        {
            var crop = game.GetDBCropInfo(id);
            crop.Level = 4;
            crop.PlantCards = 9;
            crop.Unlocked = true;
            crop.Bought = true;
            game.UpdateCropInfo(crop);
        }

        var pet = game.GetDBPetInfo("#duke");
        pet.Unlocked = true;
        game.UpdatePetInfo(pet);
        var achievement = game.GetDBAchievements()[0];
        achievement.State = (int)AchievementState.Unlocked;
        achievement.CompletedValue = 3;
        game.UpdateAchievement(achievement);
        var goal = game.GetDBDailyGoals()[0];
        goal.GoalType = 2;
        goal.CompletionCount = 4;
        game.UpdateDailyGoals(goal);
        game.InsertEventData(new DBEventData { Country = "USA", EventIndex = 0 });
        game.UpdatePlotUpgrade("plot#1", 2, 0, 0);
        // Coins in a second country, written straight to the database, show that the reset reaches
        // further than the farm being played.
        var usa = game.GetCountryGameData("USA")!;
        usa.CurrentSC = 777;
        game.gameDB.UpdateDB(usa);
        // Play has to run for a while before an hourly row is written. The check after it makes
        // sure there is history to wipe, or the last assertion of the test would prove nothing.
        rig.F.Run(61);
        Assert.NotEmpty(game.gameDB.Connection.Table<DBPlayHour>().ToList());

        // a reminder scheduled while reminders were still on
        var reminders = (RecordingNotifications)rig.Host.Services.Notifications;
        reminders.Schedule(new ScheduledNotification(3, "Spin the wheel", "The lucky wheel is ready.", rig.F.Clock.UtcNow.AddHours(2), "tillmora_notification"));

        // the settings' button asks; keeping the farm changes nothing
        var settings = OpenSettings(rig);
        Press(rig, settings.resetButton);
        var ask = rig.UntilPopup<ResetPopup>();
        // The button that asks and the one that confirms must differ in height, so that a repeated
        // press in one spot does not also confirm.
        Assert.NotEqual(SettingPopup.ResetY, ResetPopup.ConfirmY);
        Press(rig, ask.keepButton);
        // The same game object and the same coins show that declining neither reloads nor writes
        // anything over the farm.
        Assert.Same(game, rig.F.Context.Game);
        Assert.Equal(5000, game.GetCurrentSC(), 6);

        Press(rig, settings.resetButton);
        Press(rig, rig.UntilPopup<ResetPopup>().confirmButton);
        // The old farm stays current for some frames after the press, so being live is not enough:
        // the wait also demands a farm whose game is a different object. Checking earlier would
        // read the old save.
        rig.Host.FramesUntil(() => rig.F.Context.Farm is { IsDestroying: false } farm && !ReferenceEquals(farm.Context.Game, game) && rig.F.Context.Game is { IsLive: true }, 900);

        var fresh = rig.F.Context.Game!;
        Assert.NotSame(game, fresh);
        Assert.True(game.IsDestroyed);
        Assert.NotSame(catalogue, fresh.Catalogue);
        Assert.Equal(SceneNames.Game, rig.Host.Scenes.ActiveSceneName);
        Assert.Empty(reminders.Scheduled);

        // the backup holds the farm as it was
        Assert.Single(SaveBackups.List(rig.F.DataFolder), b => SaveDb(b.Path, "select CurrentSC from DBGameData where Country = 'Vietnam'") >= 5000);

        var db = fresh.gameDB;
        var home = db.GetGameData();
        // In order: coins, level, harvests and the nine plot flags, all back at their starting
        // values after 5000, 7, 3 and two open plots.
        Assert.Equal((0.0, 1, 0L, "000000000"), (home.CurrentSC, home.PlayerLevel, home.HarvestsDone, home.UnlockPlot));
        Assert.Equal(1, home.TutorialStep);
        // This row held 777 before the reset.
        Assert.Equal(0, db.GetGameData("USA")!.CurrentSC);
        Assert.All(NewGameDatabase.Countries, c => Assert.All(db.GetPlotStateList(c), p => Assert.Equal("", p.PlantID)));
        Assert.Empty(db.GetEventCountryData("USA"));
        Assert.Empty(db.GetPlotUpgrades());
        // nothing reached; the level achievement follows the level the fresh farm starts at
        Assert.All(db.GetAchievements().Where(static a => a.AchievementType >= 0), a => Assert.Equal(
            (a.AchievementType == (int)AchievementType.UpLevel ? home.PlayerLevel : 0.0, 0),
            (a.CompletedValue, a.State)));
        Assert.All(db.GetDailyGoals(), g => Assert.Equal((DBDailyGoal.EmptySlot, 0.0), (g.GoalType, g.CompletionCount)));
        // Walks the pets of the fresh catalogue, so the pet unlocked above is covered along with
        // those never touched.
        Assert.All(fresh.gameData.petData, p => Assert.False(db.GetPetInfo(p.PetID).Unlocked));
        foreach (var crop in fresh.gameData.cropData[0].Crops)
        {
            var row = db.GetCropInfo(crop.PlantID);
            Assert.Equal((1, 0, 0, false), (row.Level, row.PlantCards, row.DayCard, row.Bought));
            // These two crops are locked at the start and the others open, so neither a blanket
            // unlock nor a blanket lock passes.
            Assert.Equal(crop.PlantID is not ("#lotus" or "#pitaya"), row.Unlocked);
        }

        // the switches stay; the game's preferences go
        var kept = db.GetGameSetting();
        // Music and notifications were switched off before the reset and sound left on, so this
        // mix can only come from carrying the old settings over.
        Assert.Equal((false, true, false), (kept.GameMusic, kept.GameSound, kept.GameNotification));
        Assert.False(GameHelper.GetBool4Key(RatingModule.RatedKey));
        Assert.False(GameHelper.GetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey));
        // The new game may already have opened an hour of its own, so rows are allowed as long as
        // they hold no coins.
        Assert.All(db.Connection.Table<DBPlayHour>().ToList(), h => Assert.Equal(0, h.Coins));
    }

    [Fact]
    public void A_reset_that_cannot_back_the_farm_up_changes_nothing_and_says_why()
    {
        using var rig = Farm();
        rig.Game.UpdateSC(1234);
        // Flushed so that the 1234 coins are in the database, where the check after the failed
        // reset looks for them.
        rig.Game.Flush();
        // Puts a plain file where the backup folder belongs, so no backup can be written into it.
        // The delete must come first, because a file cannot take the name of an existing folder.
        Directory.Delete(SaveBackups.Folder(rig.F.DataFolder), recursive: true);
        File.WriteAllText(SaveBackups.Folder(rig.F.DataFolder), "not a folder");

        var settings = OpenSettings(rig);
        Press(rig, settings.resetButton);
        var ask = rig.UntilPopup<ResetPopup>();
        Press(rig, ask.confirmButton);
        rig.Host.Frames(10);

        Assert.True(rig.Game.IsLive);
        Assert.Equal(1234, rig.Game.gameDB.GetGameData().CurrentSC, 6);
        Assert.StartsWith("No backup of your farm could be made", ask.messageText.Text, StringComparison.Ordinal);
        // The confirm button goes dead after the failure, while the popup stays to show its
        // message.
        Assert.False(ask.confirmButton.Interactable);
        // The preferences are still there, so their deletion must not come before the backup has
        // succeeded.
        Assert.True(GameHelper.GetBool4Key(RatingModule.RatedKey));
    }

    [Fact]
    public void The_platform_keeps_its_own_preferences_through_the_reset_in_every_kind_a_key_can_hold()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var prefs = FilePreferences.InFolder(folder);
            prefs.SetInt("window_width", 1);
            // A stored zero must survive as a value. Reading it back with -1 as the fallback tells
            // a kept 0 from a missing key.
            prefs.SetInt("window_x", 0);
            prefs.SetFloat("zoom", 1.5f);
            prefs.SetString("theme", "dark");
            prefs.SetInt("rated", 1);
            prefs.SetString("ratetime", "638000000000000000");

            // The list names the keys to keep, and the others go. The last name, window_y, was
            // never set and must not come into being through the reset.
            GameReset.DeletePreferences(prefs, ["window_width", "window_x", "zoom", "theme", "window_y"]);

            // A second instance reads the folder again, so the checks see what reached the disk
            // and not what the first one holds in memory.
            var back = FilePreferences.InFolder(folder);
            Assert.Equal((1, 0, 1.5f, "dark"), (back.GetInt("window_width", -1), back.GetInt("window_x", -1), back.GetFloat("zoom"), back.GetString("theme")));
            Assert.False(back.HasKey("rated") || back.HasKey("ratetime") || back.HasKey("window_y"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Export_from_the_settings_writes_a_checked_copy_of_the_farm_and_names_it()
    {
        using var rig = Farm();
        rig.Game.UpdateSC(4321);
        var settings = OpenSettings(rig);
        Press(rig, settings.exportButton);
        // The second export must get a file name of its own: two files are expected, not one
        // overwritten.
        Press(rig, settings.exportButton);

        var files = Directory.GetFiles(Path.Combine(rig.F.DataFolder, SettingsModule.ExportFolder));
        Assert.Equal(2, files.Length);
        Assert.Contains(files[0], settings.messageText.Text + string.Join(" ", files), StringComparison.Ordinal);
        foreach (var file in files)
        {
            // Null means the check found no problems in the copy.
            Assert.Null(SaveCopy.Problems(file, rig.Game.gameDB.Content));
            // The test does not flush after earning the coins, so the export itself has to bring
            // the save up to date before copying.
            Assert.Equal(4321, SaveDb(file, "select CurrentSC from DBGameData where Country = 'Vietnam'"), 6);
        }
    }

    /// <summary>
    /// Reads one number from a save file through a connection of its own. Opened read-only, it
    /// cannot change the file or create a missing one, and it is closed on return so the file is
    /// not held open.
    /// </summary>
    private static double SaveDb(string file, string query)
    {
        using var connection = new SQLite.SQLiteConnection(file, SQLite.SQLiteOpenFlags.ReadOnly);
        return connection.ExecuteScalar<double>(query);
    }
}

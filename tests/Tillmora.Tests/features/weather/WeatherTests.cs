/*
 * Exercises rain, sun and rainbow boosts by running a headless farm and checking what the save,
 * the sky, the popups and the sound log hold afterwards. Each test builds a nested Rig, whose
 * callback can alter the save, then either buys a boost through its button and a scripted ad or
 * writes a boost's end time straight into the area data. Time passes in two ways: Host.Seconds
 * plays frames, while the fixture's clock jumps hours at once. After a jump or a direct write, a
 * test must still play a little over a second of frames before it looks at the result.
 */
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Farm;
using Tillmora.Features.Weather;
using Tillmora.Save;
using Tillmora.Shop;
using Tillmora.Tests.Scene;

namespace Tillmora.Tests.Features.Weather;

/// <summary>The sun and the rain on the real farm screen: its buttons, popups and ads, the sky and the interface.</summary>
public class WeatherTests
{
    private static readonly double Hour = 3600;

    /// <summary>The farm at level 9 with the weather buttons on screen, the ad wrapper over scripted ads, and a log of what the game asks for.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The Pushed and Goals lists come from property initialisers, which run before this body,
        /// so the handlers subscribed below already have lists to add to.
        /// </summary>
        public Rig(Action<GameBase>? prepare = null)
        {
            Farm = new FarmSceneRig(game =>
            {
                FarmSceneRig.SkipTutorial(game);
                game.GetDBGameData().PlayerLevel = 9;
                game.Host!.SceneRoot!.AddChild(new GameAds());
                game.Context.Events.Subscribe<NotificationPushed>(Pushed.Add);
                game.Context.Events.Subscribe<GoalProgress>(Goals.Add);
                // Runs last so that a test can override the skipped tutorial and level 9 set
                // above, as the tutorial test does with its own step.
                prepare?.Invoke(game);
            });
            Host.Frames(2);
        }

        public FarmSceneRig Farm { get; }

        public HeadlessHost Host => Farm.Host;

        public GameBase Game => Farm.Game;

        public DBGameData Area => Game.GetDBAreaGameData();

        public WeatherWidget Widget => (WeatherWidget)Farm.Farm.weatherWidget!;

        public ScriptedAds Ads => (ScriptedAds)Host.Services.Ads;

        public List<NotificationPushed> Pushed { get; } = new();

        public List<GoalProgress> Goals { get; } = new();

        public long FromNow(double seconds) => WeatherBoosts.After(Game.CurrentTime(), seconds);

        /// <summary>
        /// Seconds left until the given end by the game's clock, so the value shrinks as frames are
        /// played and assertions on it need a range.
        /// </summary>
        public double Left(long end) => WeatherBoosts.Remaining(end, Game.CurrentTime());

        /// <summary>Presses a weather button and, when its popup comes, its ad button; the scripted ad answers at once.</summary>
        public void BuyThrough(Engine.UI.UINode button, AdShowResult result = AdShowResult.Completed)
        {
            // Must be set before the ad button is pressed, since the ad takes its answer from here
            // as soon as it is shown.
            Ads.NextResult = result;
            Host.Click(button);
            var popup = Farm.UntilPopup<WeatherAdPopup>();
            Host.Click(popup.doubleButton);
            Farm.UntilNoPopup();

            // the popup's dimming panel takes presses while it fades out
            Host.FramesUntil(() => Farm.Farm.IsCalm);
        }

        public void Dispose() => Farm.Dispose();
    }

    /// <summary>
    /// The result is the time left plus 2 hours, capped at 8: 1 gives 3, 6 gives exactly 8, 7 would
    /// give 9 but stops at 8, and 8 gains nothing. The reminder waits for the whole new total, not
    /// just for the 2 hours added.
    /// </summary>
    public static TheoryData<double, double, double> RainCases => new()
    {
        // rain left before (hours, -1: none ever) -> rain left after, hours the reminder waits
        { -1, 2, 2 },
        { 1, 3, 3 },
        { 6, 8, 8 },
        { 7, 8, 8 },
        { 8, 8, 8 },
    };

    [Theory]
    [MemberData(nameof(RainCases))]
    public void An_ad_through_the_cloud_adds_two_hours_of_rain_never_more_than_eight_ahead(double before, double after, double reminder)
    {
        // The -1 case stores 0, the value of an area that never had rain, rather than an end one
        // hour in the past.
        using var rig = new Rig(game => game.GetDBAreaGameData().WeatherCloudTime = before < 0 ? 0 : WeatherBoosts.After(game.CurrentTime(), before * 3600));

        rig.BuyThrough(rig.Widget.cloudButton);

        // The 3 seconds of slack cover the frames played between the ad's reward and this check,
        // while the popup closes.
        Assert.InRange(rig.Left(rig.Area.WeatherCloudTime), (after * Hour) - 3, after * Hour);
        var push = Assert.Single(rig.Pushed);
        Assert.Equal(NotificationType.ActiveRain, push.Type);
        Assert.Equal(reminder, push.Hours, 2);
        // One purchase reports two goals, the one for rain first and then the one for any weather.
        Assert.Equal(new[] { GoalType.RainyActive, GoalType.WeatherActive }, rig.Goals.Select(g => g.Type));

        // the farm shows it: clouds, the countdown under the cloud, the loop
        rig.Host.Seconds(1.1);
        Assert.True(rig.Farm.Farm.IsRainShown);
        Assert.True(rig.Widget.cloudTimerPill.ActiveSelf);
        // Just over a second has gone from a whole number of hours, so the hour shown is one
        // lower: 2 hours left reads 01:59 and 8 hours left reads 07:59.
        Assert.StartsWith(((int)(after - 1)).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":59:", rig.Widget.cloudTimer.Text);
        Assert.Contains(WeatherWidget.RainSound, FarmSound.Played);

        // ... until it ends
        rig.Farm.F.Clock.Advance(TimeSpan.FromHours(after));
        // The clock jumped by the full length on top of the seconds already played, so the end has
        // passed; these frames let the widget notice.
        rig.Host.Seconds(1.1);
        Assert.False(rig.Farm.Farm.IsRainShown);
        Assert.Equal("00:00:00", rig.Widget.cloudTimer.Text);
    }

    [Fact]
    public void A_skipped_ad_changes_nothing_and_the_special_rain_keeps_the_cloud_closed_and_its_countdown_shown()
    {
        using var rig = new Rig();
        rig.BuyThrough(rig.Widget.cloudButton, AdShowResult.Skipped);
        Assert.Equal(0, rig.Area.WeatherCloudTime);
        Assert.Empty(rig.Pushed);
        // The reward subscription has to be dropped after a skipped ad too, or a later ad could
        // pay out for this one.
        Assert.Empty(GameAds.Live!.RewardSubscribers);

        // Special rain has its own end time, so the countdown checked below cannot come from
        // WeatherCloudTime, which is still 0.
        rig.Area.ShopSpecialRainTime = rig.FromNow(5 * Hour);
        rig.Host.Seconds(1.1);
        Assert.True(rig.Farm.Farm.IsRainShown);
        Assert.StartsWith("04:59:", rig.Widget.cloudTimer.Text);
        rig.Host.Click(rig.Widget.cloudButton);
        // Gives a popup time to open, so that finding none means the press was refused.
        rig.Host.Seconds(0.5);
        Assert.Empty(rig.Farm.Farm.CurrentPopups);
    }

    [Fact]
    public void A_new_player_passes_the_rain_and_sun_steps_and_the_sun_rises_hides_the_interface_and_sets_with_its_tally()
    {
        var rainStep = 0;
        using var rig = new Rig(game =>
        {
            var steps = game.gameData.tutorialData.ToList();
            // TutorialStep counts from 1 and FindIndex from 0, hence the + 1;
            // tutorialData[rainStep - 1] is then the current step and tutorialData[rainStep] the
            // next.
            rainStep = steps.FindIndex(s => s.Action == TutorialAction.ActiveRainny) + 1;
            game.GetDBGameData().TutorialStep = rainStep;
        });
        var farm = rig.Farm.Farm;
        Assert.Equal(TutorialAction.ActiveRainny, rig.Game.gameData.tutorialData[rainStep - 1].Action);
        Assert.Equal(TutorialAction.ActiveSunny, rig.Game.gameData.tutorialData[rainStep].Action);

        rig.BuyThrough(rig.Widget.cloudButton);
        Assert.Equal(rainStep + 1, rig.Game.GetDBGameData().TutorialStep);

        // the sun: its tally starts again, it rises, the interface slides off and "Sun" loops
        var side = farm.notificationWidget!;
        // The resting place is noted before the interface slides off, to compare with once it is
        // back.
        var sideAt = side.AnchoredPosition;
        // A leftover tally, so that the 0 expected below proves the purchase reset it.
        rig.Area.SunnyDayCollect = 999;
        rig.BuyThrough(rig.Widget.sunButton);
        Assert.Equal(rainStep + 2, rig.Game.GetDBGameData().TutorialStep);
        Assert.InRange(rig.Left(rig.Area.WeatherSunTime), WeatherBoosts.SunSeconds - 1, WeatherBoosts.SunSeconds);
        Assert.Equal(0, rig.Area.SunnyDayCollect);
        // Skips the two goals already logged by the rain purchase.
        Assert.Equal(new[] { GoalType.SunnyActive, GoalType.WeatherActive }, rig.Goals.Skip(2).Select(g => g.Type));
        Assert.True(farm.IsSunShown);

        rig.Host.Seconds(2.6);
        Assert.Equal(WeatherWidget.SunShineHeight, rig.Widget.sunWeather!.LocalPosition.Y, 2);
        // The widget's right edge must be past the left edge of the HUD, so no part of it is still
        // in view.
        Assert.True(side.CanvasRect.XMax < farm.Hud!.Root.CanvasRect.X, "the side widget did not leave by the left");
        Assert.True(farm.barButtons!.CanvasRect.YMax < 0, "the tab bar did not leave by the bottom");
        Assert.True(rig.Widget.sunTimer.ActiveSelf);
        Assert.Contains(WeatherWidget.SunSound, FarmSound.Played);

        // pressing the sun while it shines offers nothing
        rig.Widget.OnSunPressed();
        rig.Host.Seconds(0.3);
        Assert.Empty(farm.CurrentPopups);

        // a planted plot's payouts while it shines are its tally
        rig.Area.SunnyDayCollect += 1234;

        // it sets: the tally pops up, the interface comes back, the sun goes
        rig.Host.Seconds(WeatherBoosts.SunSeconds);
        // The sun had already shone for some seconds before the full SunSeconds were played, so
        // its end has surely passed by now.
        var tally = rig.Farm.UntilPopup<SunnyCollectPopup>(maxFrames: 300);
        Assert.Equal(GameBase.NumberFormatted(1234), tally.coinsText.Text);
        rig.Host.Seconds(1.5);
        Assert.False(farm.IsSunShown);
        Assert.Equal(sideAt.X, side.AnchoredPosition.X, 1);
        Assert.Equal(0, farm.barButtons.AnchoredPosition.Y, 1);
        rig.Host.Click(tally.okButton);
        rig.Farm.UntilNoPopup();

        // the tally stays until the next sun
        Assert.Equal(1234, rig.Area.SunnyDayCollect);
    }

    [Fact]
    public void With_sound_off_no_loop_plays_and_it_starts_within_a_second_of_sound_coming_on()
    {
        using var rig = new Rig(game =>
        {
            var setting = game.GetDBGameSetting();
            setting.GameSound = false;
            game.UpdateGameSetting(setting);
            game.GetDBAreaGameData().WeatherCloudTime = WeatherBoosts.After(game.CurrentTime(), Hour);
        });
        // Long enough for the widget to refresh with the rain showing, so the missing sound is due
        // to the setting and not to an early look.
        rig.Host.Seconds(2.2);
        Assert.True(rig.Farm.Farm.IsRainShown);
        Assert.DoesNotContain(WeatherWidget.RainSound, FarmSound.Played);
        Assert.Equal("", rig.Widget.rainyAudioStr);

        var setting = rig.Game.GetDBGameSetting();
        setting.GameSound = true;
        rig.Game.UpdateGameSetting(setting);
        rig.Host.Seconds(1.1);
        Assert.Single(FarmSound.Played, WeatherWidget.RainSound);
        rig.Host.Seconds(3);
        // Still a single start after three more seconds: a refresh must not start a loop that is
        // already playing.
        Assert.Single(FarmSound.Played, WeatherWidget.RainSound);
    }

    /// <summary>
    /// Going back 10 hours would turn 7 hours of rain into 17 and 15 seconds of sun into 36,015, so
    /// each is cut to the longest its kind allows. Both numbers are in seconds.
    /// </summary>
    public static TheoryData<string, double, double> ClockBackCases => new()
    {
        // boost, time left before the clock goes back 10 hours, most it may have left after
        { "sun", 15, WeatherBoosts.SunSeconds },
        { "rain", 7 * 3600, WeatherBoosts.RainMaxHours * 3600 },
        { "rainbow", 7 * 3600, WeatherBoosts.RainbowHours * 3600 },
    };

    [Theory]
    [MemberData(nameof(ClockBackCases))]
    public void A_clock_set_back_never_gives_a_boost_more_time_than_it_can_have(string boost, double left, double most)
    {
        using var rig = new Rig();
        var end = rig.FromNow(left);
        switch (boost)
        {
            case "sun":
                rig.Area.WeatherSunTime = end;
                break;
            case "rain":
                rig.Area.WeatherCloudTime = end;
                break;
            default:
                rig.Area.GoalsRainbowTime = end;
                break;
        }

        rig.Farm.F.Clock.Advance(TimeSpan.FromHours(-10));
        rig.Host.Seconds(1.1);
        var after = boost switch
        {
            "sun" => rig.Area.WeatherSunTime,
            "rain" => rig.Area.WeatherCloudTime,
            _ => rig.Area.GoalsRainbowTime,
        };
        // The cut happens somewhere within the 1.1 seconds just played, so at most that much has
        // run off the maximum since.
        Assert.InRange(rig.Left(after), most - 1.2, most);

        // and the row that says so is written
        rig.Host.Seconds(1.2);
        // Reads the stored row instead of the live area. Its end must equal the one seen earlier,
        // which also shows that later refreshes leave an end within the limit alone.
        var saved = rig.Game.gameDB.GetGameData(rig.Game.country)!;
        Assert.Equal(after, boost switch { "sun" => saved.WeatherSunTime, "rain" => saved.WeatherCloudTime, _ => saved.GoalsRainbowTime });
    }

    [Fact]
    public void The_rainbow_shows_while_it_lasts_and_plays_its_end_before_it_goes()
    {
        using var rig = new Rig();
        var rainbow = rig.Widget.rainbowWeather!;
        Assert.False(rainbow.ActiveSelf);
        rig.Area.GoalsRainbowTime = rig.FromNow(10);
        rig.Host.Seconds(1.1);
        Assert.True(rainbow.ActiveSelf);

        rig.Host.Seconds(10);
        // About 11 seconds have passed for a 10-second rainbow: the boost is over, but its object
        // stays active until the closing animation has played.
        Assert.Equal("end", rainbow.Animator.Current);
        Assert.True(rainbow.ActiveSelf);
        rig.Host.Seconds(WeatherWidget.RainbowEndSeconds + 0.1);
        Assert.False(rainbow.ActiveSelf);
    }

    [Fact]
    public void A_sun_started_before_the_farm_was_opened_shines_at_once_and_none_sets_on_a_fresh_farm()
    {
        // An area that never had a sun must not be taken for one whose sun has just set, which
        // would bring up the tally popup.
        using (var fresh = new Rig())
        {
            fresh.Host.Seconds(3);
            Assert.False(fresh.Farm.Farm.IsSunShown);
            Assert.Empty(fresh.Farm.Farm.CurrentPopups);
        }

        using var rig = new Rig(game => game.GetDBAreaGameData().WeatherSunTime = WeatherBoosts.After(game.CurrentTime(), 12));
        rig.Host.Seconds(1.1);
        Assert.True(rig.Farm.Farm.IsSunShown);
        // Already at full height after about a second: a sun found running is put in place, and
        // the interface counts as hidden from the start.
        Assert.Equal(new Vector2(WeatherSky.SunX, WeatherWidget.SunShineHeight), rig.Widget.sunWeather!.LocalPosition);
        Assert.True(rig.Widget.hideUI);
    }
}

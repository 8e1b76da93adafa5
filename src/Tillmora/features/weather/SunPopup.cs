/*
 * Adds the sun's countdown and boost to the base popup, which runs the ad and calls Grant only
 * after a watched one, then closes. Grant stores the new end time before starting the sunrise and
 * reporting to the guide and the daily goals.
 */
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>The sun's offer: 20 seconds in which every plot grows twice as fast, for a watched ad.</summary>
public sealed class SunPopup : WeatherAdPopup
{
    public const string Path = "Popups/SunPopup";

    /// <summary>The sunshine left ("00:00:00" while none).</summary>
    public readonly TextNode sunTimer;

    /// <summary>
    /// ShowCountdown yields -1 or more, so this start value never matches and the first live frame
    /// writes the text.
    /// </summary>
    private long shownSecond = long.MinValue;

    public SunPopup()
        : base("SunPopup", "Sunshine", UiPictures.Sun, "Call the sun: for 20 seconds every plot grows twice as fast. Tap your plots while it shines!", "Watch an ad", GuideTargets.SunAd)
    {
        sunTimer = PopupFrame.AddText(frame.Panel, "sunTimer", "00:00:00", 48f, TimerOffset, new Vector2(400, 70), PopupFrame.InkColour);
    }

    protected override void Update(float deltaTime)
    {
        if (GameContext.Of(this)?.Game is { IsLive: true } game)
        {
            WeatherBoosts.ShowCountdown(sunTimer, WeatherBoosts.Remaining(game.GetDBAreaGameData().WeatherSunTime, game.CurrentTime()), ref shownSecond);
        }
    }

    /// <summary>
    /// Runs on the button press, before the ad's result, so skipped ads are logged too.
    /// </summary>
    protected override void LogUse() => AnalyticsService.Live?.LogUseWeatherSun();

    /// <summary>The sun shines from now for 20 seconds; its tally of coins starts again.</summary>
    protected override void Grant(GameBase game)
    {
        var area = game.GetDBAreaGameData();
        var now = game.CurrentTime();
        // Counted from now, not added to sunshine left: with 5 seconds remaining the result is 20,
        // not 25. KeepWithinReach would cut a longer end back.
        area.WeatherSunTime = WeatherBoosts.After(now, WeatherBoosts.SunSeconds);
        // CountSunshine adds to this tally and the sunset shows it, so leftovers would inflate the
        // next total.
        area.SunnyDayCollect = 0;
        game.UpdateAreaGameData(area);

        var farm = GameContext.Of(this)?.Farm;
        (farm?.Hud?.Sky as WeatherSky)?.Widget?.OnSunrise();
        farm?.CheckTutorial(TutorialAction.ActiveSunny);
        game.CheckDailyGoal(GoalType.SunnyActive, 1, 0);
        game.CheckDailyGoal(GoalType.WeatherActive, 1, 0);
    }
}

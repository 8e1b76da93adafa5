using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>The rain's offer: 2 more hours of doubled coins for each watched ad, never more than 8 hours ahead.</summary>
public sealed class CloudPopup : WeatherAdPopup
{
    public const string Path = "Popups/CloudPopup";

    /// <summary>The rain left ("00:00:00" while none).</summary>
    public readonly TextNode cloudTimer;

    /// <summary>The country's row as the popup found it, and as the ad left it.</summary>
    public DBGameData? dbGameDataDefault;

    private long shownSecond = long.MinValue;

    public CloudPopup()
        : base("CloudPopup", "Rain", UiPictures.Cloud, "Bring the rain: every plot earns twice the coins. Each ad brings 2 more hours, up to 8 hours ahead.", "Watch an ad: +2 h", GuideTargets.RainAd)
    {
        cloudTimer = PopupFrame.AddText(frame.Panel, "cloudTimer", "00:00:00", 48f, TimerOffset, new Vector2(400, 70), PopupFrame.InkColour);
    }

    protected override void Start()
    {
        dbGameDataDefault = GameContext.Of(this)?.Game?.GetDBAreaGameData();
        base.Start();
    }

    protected override void Update(float deltaTime)
    {
        if (dbGameDataDefault is { } row && GameContext.Of(this)?.Game is { IsLive: true } game)
        {
            WeatherBoosts.ShowCountdown(cloudTimer, WeatherBoosts.Remaining(row.WeatherCloudTime, game.CurrentTime()), ref shownSecond);
        }
    }

    protected override void LogUse() => AnalyticsService.Live?.LogUseWeatherRain();

    /// <summary>Two more hours of rain, a reminder for when it ends, and the reports the rain makes.</summary>
    protected override void Grant(GameBase game)
    {
        var area = game.GetDBAreaGameData();
        var hours = WeatherBoosts.ExtendRain(area, game.CurrentTime());
        game.OnPushNotification(NotificationType.ActiveRain, 0, (float)hours);
        game.UpdateAreaGameData(area);
        dbGameDataDefault = area;

        GameContext.Of(this)?.Farm?.CheckTutorial(TutorialAction.ActiveRainny);
        game.CheckDailyGoal(GoalType.RainyActive, 1, 0);
        game.CheckDailyGoal(GoalType.WeatherActive, 1, 0);
    }
}

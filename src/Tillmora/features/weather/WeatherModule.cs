using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>
/// The weather boosts: the sun (time runs twice as fast while it shines), the rain (×2), the special rain
/// bought in the shop (×3, not on top of the rain) and the rainbow of the goals (×3 on top of either).
/// Each is an end time on the current country's row; a boost is on while that end lies after now. The
/// farm shows them in the sky and in the weather buttons, where the sun and the rain are started for ads.
/// </summary>
public sealed class WeatherModule : GameModule
{
    public override string Name => "Weather";

    /// <summary>The HUD's gates of the weather buttons, and the levels that bring them.</summary>
    public const string RainGate = "Rain";

    public const string SunGate = "Sun";
    public const int RainLevel = 4;
    public const int SunLevel = 5;

    public override void Register(ModuleSetup setup)
    {
        setup.Modifier(new RainModifier());
        setup.Modifier(new RainbowModifier());
        setup.Modifier(new SunModifier());
        setup.Popup(SunPopup.Path, static () => new SunPopup());
        setup.Popup(CloudPopup.Path, static () => new CloudPopup());
        setup.Popup(SunnyCollectPopup.Path, static () => new SunnyCollectPopup());
        setup.Events.Subscribe<CoinsProduced>(static e => CountSunshine(e));
        setup.Events.Subscribe<FarmBuilding>(static e => BuildWeather(e.Farm, e.Hud));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
    [
        UiPictures.RoundButton, UiPictures.Cloud, UiPictures.Sun, UiPictures.Pill, UiPictures.Coin,
        WeatherSky.SunPicture, WeatherSky.RainPicture, WeatherSky.RainbowPicture,
    ];

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [WeatherWidget.RainSound, WeatherWidget.SunSound];

    /// <summary>
    /// The sky over the farm and the weather buttons in the HUD's weather place, each a control of the
    /// HUD that comes with its level. The sky tells the HUD (and through it the farm and the guide)
    /// whether the sun or the rain shows.
    /// </summary>
    private static void BuildWeather(GameScene farm, FarmHud hud)
    {
        var sky = farm.AddChild(new WeatherSky());
        var widget = new WeatherWidget();
        var placed = hud.Fill(HudSlots.Weather, widget) is not null;
        if (!placed)
        {
            // a farm laid out without the weather place still has its weather, only no buttons
            hud.Root.AddChild(widget);
            widget.SetActive(false);
        }
        else
        {
            hud.AddControl(HudControls.Rain, widget.cloudButton, sideButton: true);
            hud.AddControl(HudControls.Sun, widget.sunButton, sideButton: true);
        }

        hud.Gate(RainGate, () => placed && !widget.IsDestroyed ? widget.cloudButton : null, RainLevel, new Vector2(FarmHud.HiddenOffset, 0), "Rain: twice the coins");
        hud.Gate(SunGate, () => placed && !widget.IsDestroyed ? widget.sunButton : null, SunLevel, new Vector2(FarmHud.HiddenOffset, 0), "Sun: crops grow twice as fast");
        widget.Attach(farm, hud, sky);
        hud.Sky = sky;
    }

    /// <summary>Coins produced while the sun shines count for the sunny-day tally and goal.</summary>
    private static void CountSunshine(in CoinsProduced produced)
    {
        if (GameContext.Of(produced.Plot)?.Game is not { } game)
        {
            return;
        }

        var area = game.GetDBAreaGameData();
        if (Plot.IsBoostOn(area.WeatherSunTime, produced.Now))
        {
            area.SunnyDayCollect += produced.Coins;
            game.UpdateAreaGameData(area);
            game.CheckDailyGoal(GoalType.SunnyCollect, produced.Coins, 0);
        }
    }
}

/// <summary>The rain doubles the coins of every cycle; without it, the shop's special rain triples them.</summary>
public sealed class RainModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Boost;

    public double ProfitFactor(in ProductionMoment moment)
    {
        if (Plot.IsBoostOn(moment.Area.WeatherCloudTime, moment.Now))
        {
            return 2;
        }

        return Plot.IsBoostOn(moment.Area.ShopSpecialRainTime, moment.Now) ? 3 : 1;
    }

    public void AddChanges(in ProductionMoment moment, List<long> changes)
    {
        moment.AddIfInside(changes, moment.Area.WeatherCloudTime);
        moment.AddIfInside(changes, moment.Area.ShopSpecialRainTime);
    }
}

/// <summary>The rainbow triples the coins of every cycle, on top of either rain.</summary>
public sealed class RainbowModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Boost;

    public double ProfitFactor(in ProductionMoment moment) => Plot.IsBoostOn(moment.Area.GoalsRainbowTime, moment.Now) ? 3 : 1;

    public void AddChanges(in ProductionMoment moment, List<long> changes) => moment.AddIfInside(changes, moment.Area.GoalsRainbowTime);
}

/// <summary>While the sun shines production time runs twice as fast.</summary>
public sealed class SunModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Boost;

    public double ProfitFactor(in ProductionMoment moment) => 1;

    public double CreditedSeconds(in ProductionMoment moment, double seconds) =>
        Plot.IsBoostOn(moment.Area.WeatherSunTime, moment.Now) ? seconds * 2 : seconds;

    public void AddChanges(in ProductionMoment moment, List<long> changes) => moment.AddIfInside(changes, moment.Area.WeatherSunTime);
}

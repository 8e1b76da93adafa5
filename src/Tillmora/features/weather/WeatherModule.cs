using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>
/// The weather boosts: the sun (time runs twice as fast while it shines), the rain (×2), the special rain
/// bought in the shop (×3, not on top of the rain) and the rainbow of the goals (×3 on top of either).
/// Each is an end time on the current country's row; a boost is on while that end lies after now.
/// </summary>
public sealed class WeatherModule : GameModule
{
    public override string Name => "Weather";

    public override void Register(ModuleSetup setup)
    {
        setup.Modifier(new RainModifier());
        setup.Modifier(new RainbowModifier());
        setup.Modifier(new SunModifier());
        setup.Events.Subscribe<CoinsProduced>(static e => CountSunshine(e));
        setup.Events.Subscribe<FarmBuilding>(static e => e.Hud.Fill(HudSlots.Weather, WeatherButtons()));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) => [UiPictures.RoundButton, UiPictures.Cloud, UiPictures.Sun];

    /// <summary>Coins produced while the sun shines count for the sunny-day goal.</summary>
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

    /// <summary>The cloud and sun buttons (the rain and the sun).</summary>
    private static UINode WeatherButtons()
    {
        var size = NotificationWidget.ButtonSize;
        var step = size + NotificationWidget.ButtonGap;
        var weather = new UINode("WeatherWidget");
        var container = weather.AddChild(new UINode("Container"));
        container.Stretch();
        foreach (var (name, icon, x) in new[] { ("Cloud", UiPictures.Cloud, 0f), ("Sun", UiPictures.Sun, step) })
        {
            var button = container.AddChild(new AnimatedButton(name, UiPictures.RoundButton) { Interactable = false });
            button.Place(new Vector2(0f, 1f), new Vector2(x + (size / 2), -size / 2), new Vector2(size, size));
            button.AddChild(new NotiIcon("Icon", icon)).Stretch(12, 12, 12, 12);
        }

        return weather;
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
}

/// <summary>The rainbow triples the coins of every cycle, on top of either rain.</summary>
public sealed class RainbowModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Boost;

    public double ProfitFactor(in ProductionMoment moment) => Plot.IsBoostOn(moment.Area.GoalsRainbowTime, moment.Now) ? 3 : 1;
}

/// <summary>While the sun shines production time runs twice as fast.</summary>
public sealed class SunModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Boost;

    public double ProfitFactor(in ProductionMoment moment) => 1;

    public double CreditedSeconds(in ProductionMoment moment, double seconds) =>
        Plot.IsBoostOn(moment.Area.WeatherSunTime, moment.Now) ? seconds * 2 : seconds;
}

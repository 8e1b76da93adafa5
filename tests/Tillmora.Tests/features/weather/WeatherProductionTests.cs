using Tillmora.Catalogue;
using Tillmora.Features.Weather;
using Tillmora.Save;
using Tillmora.Tests.Farm;

namespace Tillmora.Tests.Features.Weather;

/// <summary>
/// What real plots produce over time the game was closed while boosts ran out: each boost pays for the
/// time it lasted and no longer, the rain before the special rain, the rainbow on top of either.
/// </summary>
public class WeatherProductionTests
{
    // plot#2 of the home farm: 24 coins every 4-second cycle, 900 cycles an hour
    private const double Cycle = 24;
    private const double CyclesAnHour = 900;

    public static TheoryData<string, bool, double?, double?, double?, double?, double> AwayCases => new()
    {
        // case, automated, ends of rain / special rain / rainbow / sun in hours from the restart
        // (the game closed 5 hours before it), coins the plot made meanwhile
        { "no boost", true, null, null, null, null, 5 * CyclesAnHour * Cycle },
        { "rain the whole time", true, 3, null, null, null, 5 * CyclesAnHour * Cycle * 2 },
        { "rain for the first hour", true, -4, null, null, null, (CyclesAnHour * Cycle * 2) + (4 * CyclesAnHour * Cycle) },
        { "rain ended before the game closed", true, -6, null, null, null, 5 * CyclesAnHour * Cycle },
        {
            "rain 1 h, special rain 2 h", true, -4, -3, null, null,
            (CyclesAnHour * Cycle * 2) + (CyclesAnHour * Cycle * 3) + (3 * CyclesAnHour * Cycle)
        },
        {
            "rain 1 h under a rainbow of 3 h", true, -4, null, -2, null,
            (CyclesAnHour * Cycle * 6) + (2 * CyclesAnHour * Cycle * 3) + (2 * CyclesAnHour * Cycle)
        },
        {
            "special rain 1 h under a rainbow of 2 h", true, null, -4, -3, null,
            (CyclesAnHour * Cycle * 9) + (CyclesAnHour * Cycle * 3) + (3 * CyclesAnHour * Cycle)
        },

        // the sun's last 10 seconds count twice: 2 more cycles than 5 hours, and the 5 made under it are its tally
        { "sun for 10 seconds", true, null, null, null, -5 + (10.0 / 3600), ((5 * CyclesAnHour) + 2) * Cycle },

        // a plot that is not automated makes one cycle and waits: at the weather of when it was made
        { "one cycle in the rain", false, -4, null, null, null, Cycle * 2 },
        { "one cycle, no boost", false, null, null, null, null, Cycle },
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void Time_away_pays_each_boost_for_the_time_it_lasted(string what, bool automated, double? rain, double? special, double? rainbow, double? sun, double coins)
    {
        _ = what;
        using var rig = new FarmRig(game =>
        {
            var now = game.CurrentTime();
            long At(double? hours) => hours is { } h ? WeatherBoosts.After(now, h * 3600) : 0;
            var area = game.GetDBAreaGameData();
            area.WeatherCloudTime = At(rain);
            area.ShopSpecialRainTime = At(special);
            area.GoalsRainbowTime = At(rainbow);
            area.WeatherSunTime = At(sun);
            area.SunnyDayCollect = 0;
            FarmRig.SavePlanted(game, "plot#2", "#tomato", (int)PlantGroup.Tree, At(-5), automated);
        });

        Assert.Equal(coins, rig.Scene.totalProfitIdle, 6);

        // the coins of the sun's time, and only those, are its tally
        Assert.Equal(sun is null ? 0 : 5 * Cycle, rig.Area.SunnyDayCollect, 6);
    }

    [Fact]
    public void Coming_back_from_the_background_after_the_rain_ended_pays_the_rain_for_its_time_only()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.UpgradePlot(UpgradeType.Automates, 0);
        rig.Area.WeatherCloudTime = rig.FromNow(1800);
        rig.F.Host.NotifyFocus(false);
        rig.F.Clock.Advance(TimeSpan.FromHours(2));
        rig.F.Host.NotifyFocus(true);
        rig.F.Host.Frames();

        var cycles = Math.Floor((2 * 3600) / 4.0);
        Assert.InRange(plot.plotState!.PlantProfit, (cycles + 450) * Cycle, (cycles + 451) * Cycle);
    }
}

using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.Platform;
using Tillmora.Features.Goals;
using Tillmora.Features.Weather;
using Tillmora.Scene;
using Tillmora.Shop;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The rain and the daily goals in the real window with real X clicks: the cloud's popup, the ad card
/// counting down, the rain in the save and a plot's next cycle paying twice its coins; the rain goal it
/// reached claimed through the checklist for its diamonds. The save is prepared and read with sqlite3.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class WeatherGoalsWindowTests(VirtualDisplay display) : WindowTestBase(display, "weather")
{
    private const float AdSeconds = 2f;
    private const long SecondTicks = 10_000_000;

    [FarmWindowFact]
    public void Rain_from_the_ad_card_doubles_a_plots_coins_and_the_rain_goal_it_reached_is_claimed()
    {
        var x = Display.Get();
        var catalogue = GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var rainStep = catalogue.GameData.tutorialData.ToList().FindIndex(s => s.Action == TutorialAction.ActiveRainny) + 1;
        var reward = catalogue.GameData.goalData.Data[(int)GoalType.RainyActive].Data[0];

        // 1. a new game, left as soon as the farm shows
        var save = StartNewSave(x);

        // 2. what minutes of play would give, put in the save: level 8 (the checklist shows from there),
        // the tutorial at its rain step, rice on plot 1, a rain goal in the first slot; the ad card shortened
        SaveDb.Sql(save, $"update DBGameData set PlayerLevel = 8, PlayerEXP = 725, TutorialStep = {rainStep}, GameTimeUTC = 0, CurrentHC = 0 where Country = 'Vietnam'");
        SaveDb.Sql(save, "update DBPlotsState set PlantID = '#rice', PlantGroup = 1 where PlotID = 'plot#1' and Country = 'Vietnam'");
        SaveDb.Sql(save, $"update DBDailyGoal set GoalType = {(int)GoalType.RainyActive}, GoalIndex = 0, CompletionCount = 0, TotalCompletion = 1, State = 0 where ID = (select min(ID) from DBDailyGoal)");
        FilePreferences.InFolder(DataFolder).SetFloat(AdSettings.CountdownKey, AdSeconds);
        const string profit = "select PlantProfit from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'";
        const string goalState = "select State from DBDailyGoal order by ID limit 1";

        using (var game = PlayedGame.Start(x, DataFolder))
        {
            // plot 1 holds its first cycle's coins
            var cycle = Number(SaveDb.WaitFor(save, profit, v => Number(v) > 0, "the first cycle of plot 1", timeoutSeconds: 20));

            // 3. the cloud, its popup, the ad card counting down, the rain
            game.Click(PlayedGame.OnCanvas(PlayedGame.Canvas + WeatherWidget.CloudCentreFromTopRight));
            game.WaitForPopup("CloudPopup");
            game.Click(PlayedGame.FromCentre(WeatherAdPopup.AdButtonOffset));
            var startedAt = DateTime.UtcNow;
            game.WaitForShot(s => s.Count(AdCard.Backdrop) > PlayedGame.Width * PlayedGame.Height / 3, "the ad card");
            game.WaitForPopup("none", timeoutSeconds: AdSeconds + 15);
            var rainEnd = long.Parse(SaveDb.WaitFor(save, "select WeatherCloudTime from DBGameData where Country = 'Vietnam'", v => v != "0", "the rain in the save"), CultureInfo.InvariantCulture);
            var hoursLeft = ((rainEnd & 0x3FFF_FFFF_FFFF_FFFFL) - startedAt.Ticks) / (3600.0 * SecondTicks);
            Assert.InRange(hoursLeft, 1.99, 2.01);
            Assert.Contains($"rewarded ad {AdSettings.DefaultRewardedPlacement} finished: Completed", game.Process.Output);

            // the rain step of the tutorial is done, the rain goal reached
            SaveDb.WaitFor(save, "select TutorialStep from DBGameData where Country = 'Vietnam'", v => v == (rainStep + 1).ToString(CultureInfo.InvariantCulture), "the tutorial past its rain step");
            Assert.Equal("1", SaveDb.Sql(save, goalState));

            // 4. collected, plot 1's next cycle pays twice its coins
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            SaveDb.WaitFor(save, profit, v => Number(v) == 0, "the collect");
            SaveDb.WaitFor(save, profit, v => Number(v) > 0, "the next cycle of plot 1", timeoutSeconds: 20);
            Assert.Equal(2 * cycle, Number(SaveDb.Sql(save, profit)));

            // 5. the checklist opens the goals; the rain goal's claim pays its diamonds and lets the slot rest
            game.Click(PlayedGame.OnCanvas(new Vector2(0, PlayedGame.Canvas.Y) + GoalsModule.ChecklistCentreFromTopLeft));
            game.WaitForPopup("GoalsPopup");
            game.Click(PlayedGame.FromCentre(GoalsPopup.ClaimButtonCentre(0)));
            SaveDb.WaitFor(save, goalState, v => v == "2", "the claimed goal resting");
            SaveDb.WaitFor(save, "select CurrentHC from DBGameData where Country = 'Vietnam'", v => Number(v) == reward.RewardDiamond, "the goal's diamonds");
            game.Quit();
        }

        Assert.True(SaveDb.Home(save, "PlayerEXP") >= 725 + reward.RewardExp);
        Assert.Equal(1, SaveDb.Home(save, "GoalsRainbowCount"));

        // the other slots were drawn when the goals opened, each with a goal of its own type
        var types = SaveDb.Sql(save, "select GoalType from DBDailyGoal order by ID").Split('\n');
        Assert.Equal(3, types.Length);
        Assert.DoesNotContain("-1", types);
        Assert.Equal(3, types.Distinct().Count());
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}

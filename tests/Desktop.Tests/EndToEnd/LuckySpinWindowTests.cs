using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Features.Lucky;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Ui;
using Xunit.Abstractions;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The lucky wheel in the real window: a player of level 7 clicks the wheel on the side widget, pays the
/// spin by watching the ad card to its end, sees the wheel stop on its prize and closes the popup; the
/// prize, and nothing else, is in the save at once, and still once after the game quits.
/// <para>
/// The save is made by a first start and then edited with sqlite3: the player is raised to level 7 (the
/// wheel's level) past the tutorial, holds 1000 coins, 100 seeds and 10 diamonds, and plot 1 grows rice,
/// so every prize the wheel can draw shows in the save. The farm's clock (GameTimeUTC) is cleared as a
/// fresh save has it, so the welcome-back offer does not open over the farm. The preferences shorten the
/// ad card's countdown to one second and mark the one-time gift box of release 1.2.4 as given, so it
/// does not open over the farm either. A capture of the wheel showing its prize is kept in
/// TestResults/lucky beside the test assembly, or in $TILLMORA_ARTEFACTS/lucky.
/// </para>
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class LuckySpinWindowTests(VirtualDisplay display, ITestOutputHelper output) : WindowTestBase(display, "lucky")
{
    [FarmWindowFact]
    public void A_spin_paid_by_the_ad_card_stops_on_its_prize_and_the_prize_is_in_the_save()
    {
        var x = Display.Get();
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(
            Path.Combine(DataFolder, "preferences.json"),
            "{\"format\":1,\"values\":{\"" + Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey + "\":{\"int\":1},\"" + AdSettings.CountdownKey + "\":{\"int\":1}}}");
        var catalogue = GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content"));

        var save = StartNewSave(x);

        var now = SaveTime.ToSave(DateTime.UtcNow).ToString(CultureInfo.InvariantCulture);
        var steps = catalogue.GameData.tutorialData.Count;
        var exp = catalogue.LevelConfig.Levels.First(static l => l.Level == 7).Exp;
        SaveDb.Sql(save, "update DBGameData set PlayerLevel = 7, PlayerEXP = " + exp + ", TutorialStep = " + steps
            + ", CurrentSC = 1000, CurrentSeed = 100, CurrentHC = 10, GameTimeUTC = 0 where Country = 'Vietnam'");
        SaveDb.Sql(save, "update DBPlotsState set PlantID = '#rice', PlantGroup = 1, ProfitTimer = " + now + " where PlotID = 'plot#1' and Country = 'Vietnam'");
        Assert.Equal("0", SaveDb.Sql(save, "select LastTimeUsedLuckySpinOffer from DBGameData where Country = 'Vietnam'"));

        int segment;
        double[] paid;
        using (var game = PlayedGame.Start(x, DataFolder))
        {
            game.WaitForPopup("none");
            WaitForOutput(game, "Ad Loaded: " + AdSettings.DefaultRewardedPlacement);
            var before = Balances(save);

            game.Click(WheelButton());
            game.WaitForPopup(nameof(LuckyPopup));
            game.Click(PlayedGame.FromCentre(LuckyPopup.SpinOffset));
            game.WaitForShot(s => s.Count(AdCard.Backdrop) > PlayedGame.Width * PlayedGame.Height / 3, "the ad card");

            // the ad watched to its end spins the wheel; it slows down over some seconds and shows its prize
            segment = int.Parse(game.WaitForTrace("lucky", static v => v.Length > 0, "the prize drawn", timeoutSeconds: 15).Split('/')[0], CultureInfo.InvariantCulture);
            Assert.Equal(before, Balances(save));
            Assert.Equal("0", SaveDb.Sql(save, "select LastTimeUsedLuckySpinOffer from DBGameData where Country = 'Vietnam'"));
            game.WaitForTrace("lucky", v => v == segment + "/shown", "the wheel stopping on its prize", timeoutSeconds: 30);

            Keep(game, "prize");

            // closing the popup pays the prize and spends the spin, in the save at once
            game.Click(PlayedGame.FromCentre(LuckyPopup.CloseOffset));
            game.WaitForPopup("none");
            paid = Balances(save);
            AssertPrize(catalogue, catalogue.GameData.wheelData.Data[segment - 1], before, paid);
            Assert.NotEqual("0", SaveDb.Sql(save, "select LastTimeUsedLuckySpinOffer from DBGameData where Country = 'Vietnam'"));
            game.Quit();
            Assert.Contains($"rewarded ad {AdSettings.DefaultRewardedPlacement} finished: Completed", game.Process.Output);
        }

        output.WriteLine($"segment {segment} ({catalogue.GameData.wheelData.Data[segment - 1].Title}) was won");
        var after = Balances(save);
        Assert.Equal(paid.Take(4), after.Take(4));
        var spun = SaveTime.FromSave(long.Parse(SaveDb.Sql(save, "select LastTimeUsedLuckySpinOffer from DBGameData where Country = 'Vietnam'"), CultureInfo.InvariantCulture));
        Assert.InRange((DateTime.UtcNow - spun).TotalMinutes, 0, 5);
    }

    /// <summary>The wheel button of the side widget (at the top left of the farm, under the player's widget), in window pixels.</summary>
    private static (int X, int Y) WheelButton()
    {
        // the side widget's top left corner stands 15 units in from the left edge
        var half = NotificationWidget.ButtonSize / 2;
        return PlayedGame.OnCanvas(new Vector2(15 + half, PlayedGame.Canvas.Y - FarmScene.SideButtonsTop - half));
    }

    /// <summary>Coins, diamonds, seeds, experience and plot 1's stored coins of the home farm, as the save holds them.</summary>
    private static double[] Balances(string save) =>
    [
        SaveDb.Home(save, "CurrentSC"),
        SaveDb.Home(save, "CurrentHC"),
        SaveDb.Home(save, "CurrentSeed"),
        SaveDb.Home(save, "PlayerEXP"),
        SaveDb.Number(save, "select PlantProfit from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"),
    ];

    /// <summary>The prize, and nothing else: a multiple of the coins or seeds held, diamonds or experience added, or hours of plot 1's rice at once.</summary>
    private static void AssertPrize(GameCatalogue catalogue, WheelItemInfo prize, double[] before, double[] after)
    {
        var grown = Enumerable.Range(0, 4).Select(i => after[i] - before[i]).ToArray();
        double[] expected = prize.Type switch
        {
            RewardType.CoinReward => [before[0] * (prize.Amount - 1), 0, 0, 0],
            RewardType.DiamondReward => [0, prize.Amount, 0, 0],
            RewardType.SeedReward => [0, 0, before[2] * (prize.Amount - 1), 0],
            RewardType.XpReward => [0, 0, 0, (int)prize.Amount],
            _ => [0, 0, 0, 0],
        };
        Assert.Equal(expected, grown);
        if (prize.Type == RewardType.TimeReward)
        {
            // every cycle of those hours at once: at least the plain profit of each
            var rice = catalogue.GetPlotConfig("Vietnam", "plot#1")!;
            var cycles = Math.Floor(prize.Amount * 3600 / rice.ProfitTime);
            Assert.True(after[4] - before[4] >= cycles * rice.InitialProfit, $"plot 1 got {after[4] - before[4]} coins for {prize.Amount} hours");
        }
    }

    private static void WaitForOutput(PlayedGame game, string line, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!game.Process.Output.Contains(line, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the game did not print \"{line}\" within {timeoutSeconds} s\n{game.Process.Output}");
            Thread.Sleep(50);
        }
    }

    private static void Keep(PlayedGame game, string step) => game.Shoot(Path.Combine(ArtefactFolder("lucky"), step + ".png"));
}

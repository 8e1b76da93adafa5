using System.Globalization;
using Xunit.Abstractions;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// A player's first session in the real window, every action a real X click or key: a new game plants
/// plot 1 and collects, buys plot 2 and more plants (levelling up on the way), buys an upgrade, plants
/// six plots, harvests with the truck and comes back to a new season with the seeds in the save. Then the
/// game is killed with SIGKILL while the player is buying, and the save it leaves opens again having lost
/// at most the last flush period (1.1 s) of coin changes.
///
/// Between runs the test edits the save with sqlite3 to spare the player the wait for coins: each edit
/// is named where it is made. Each edit also clears the farm's clock (GameTimeUTC), as a fresh save has
/// it, so the welcome-back offer does not open over the farm. A window capture of every step is kept
/// in TestResults/journey beside the test assembly, or in $TILLMORA_ARTEFACTS/journey.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class JourneyTests : WindowTestBase
{
    /// <summary>How long the game may hold a coin change before its flush writes it, plus a frame or two for a loaded machine.</summary>
    private const double FlushAllowanceSeconds = 1.1 + 0.15;

    /// <summary>Plots planted in the new season whose boards the player buys on before the kill.</summary>
    private const int BuyingPlots = 3;

    private readonly ITestOutputHelper output;
    private readonly string shots;
    private int shotNumber;

    public JourneyTests(VirtualDisplay display, ITestOutputHelper output)
        : base(display, "journey")
    {
        this.output = output;
        var root = Environment.GetEnvironmentVariable("TILLMORA_ARTEFACTS") is { Length: > 0 } a ? a : Path.Combine(AppContext.BaseDirectory, "TestResults");
        shots = Path.Combine(root, "journey");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }

        Directory.CreateDirectory(shots);
    }

    [FarmWindowFact]
    public void A_first_session_reaches_a_second_season_and_a_killed_game_loses_at_most_one_flush_of_coins()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");

        // 1. a new game: plot 1's first crop through the crop choice, then its first coin collected
        using (var game = PlayedGame.Start(x, data))
        {
            Shoot(game, "new-farm");
            OpenCropChoice(game, 1);
            Shoot(game, "crop-choice");
            game.Click(PlayedGame.FromCentre(SelectCropPopup.CardCentre(0, 0)));
            game.WaitForPopup("none");
            SaveDb.WaitFor(save, "select PlantID from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'", v => v == "#rice", "rice on plot 1");

            // a cycle of rice takes 1.5 s; a tap before it ends collects nothing, so tap until a coin comes
            TapUntil(game, 1, () => game.Coins > 0, "the first coin");
            SaveDb.WaitFor(save, "select CurrentSC from DBGameData where Country = 'Vietnam'", v => v != "0" && v != "0.0", "the first coin");
            Shoot(game, "first-coin");
            game.Quit();
        }

        Assert.True(SaveDb.Home(save, "CurrentSC") >= 1);
        Assert.Equal(1, SaveDb.Home(save, "PlayerLevel"));

        // 2. (save edit: 200 coins, as about five minutes of rice would bring) the collect that completes the
        // tutorial's coin step levels the player up, which brings the tab bar; plot 2; ten more plants on plot 1
        Edit(save, "CurrentSC = 200");
        using (var game = PlayedGame.Start(x, data))
        {
            TapUntil(game, 1, () => game.Coins > 200, "a collect");
            game.WaitForPopup(nameof(LevelPopup));
            Shoot(game, "level-up");
            Assert.True(int.Parse(game.Latest("level")!, CultureInfo.InvariantCulture) >= 2);
            game.WaitForPopup("none");

            var before = game.Coins;
            OpenCropChoice(game, 2);
            game.Click(PlayedGame.FromCentre(SelectCropPopup.CardCentre(0, 0)));
            game.WaitForTrace("coins", v => double.Parse(v, CultureInfo.InvariantCulture) <= before - 60, "plot 2 paid for");
            SaveDb.WaitFor(save, "select PlantID from DBPlotsState where PlotID = 'plot#2' and Country = 'Vietnam'", v => v != "", "a crop on plot 2");

            // buying plot 2 completes another tutorial step and another level; the bar slides in after it
            game.WaitForPopup(nameof(LevelPopup));
            game.WaitForPopup("none");
            game.WaitForBar("shown");
            Shoot(game, "plot-2");

            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.PlantTab, PlayedGame.Canvas)));
            game.WaitForTrace("plant-tab", static v => v == "open", "the plant tab open");
            game.Click(PlayedGame.OnCanvas(new System.Numerics.Vector2(PlayedGame.Canvas.X / 2, 0) + FarmScene.PlantButtonCentre(1)));
            game.WaitForTrace("plant-count", static v => v == "10", "the boards set to buy ten");
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            SaveDb.WaitFor(save, "select PlantQuantity from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'", v => v == "11", "eleven plants on plot 1");
            Shoot(game, "more-plants");
            game.Quit();
        }

        Assert.True(SaveDb.Home(save, "PlayerLevel") >= 3, "the tutorial's coin and plot steps bring level 3 or more");
        Assert.Equal(11, SaveDb.Number(save, "select PlantQuantity from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));

        // 3. (save edit: two million coins for plots 3 to 6, and 10^12 coins earned this season, which a
        // harvest turns into 450 seeds) the upgrades tab and its cheapest coin card; plots 3 to 6; the truck
        Edit(save, "CurrentSC = 2000000, SessionEarningSC = 1e12");
        using (var game = PlayedGame.Start(x, data))
        {
            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.UpgradeTab, PlayedGame.Canvas)));
            game.WaitForPopup(nameof(UpgradePopup));
            Shoot(game, "upgrade-board");
            game.Click(PlayedGame.FromCentre(UpgradePopup.BuyButtonCentre(0, 0)));
            SaveDb.WaitFor(save, "select count(*) from DBPlotUpgrade where Country = 'Vietnam'", v => v == "1", "a bought upgrade");
            Shoot(game, "upgrade-bought");
            game.Key("Escape");
            game.WaitForPopup("none");

            for (var plot = 3; plot <= 6; plot++)
            {
                OpenCropChoice(game, plot);
                var chosenAt = PlayedGame.Now;
                game.Click(PlayedGame.FromCentre(SelectCropPopup.CardCentre(0, 0)));
                game.WaitForPopup("none");
                var n = plot;
                SaveDb.WaitFor(save, $"select PlantID from DBPlotsState where PlotID = 'plot#{n}' and Country = 'Vietnam'", v => v != "", $"a crop on plot {n}");
                if (plot is 3 or 6)
                {
                    // the third and the sixth plot ever unlocked reach the land owner's first two levels: their message comes and goes
                    game.WaitForTraceSince("popup", static v => v == nameof(Tillmora.Features.Achievements.GetAchievementPopup), chosenAt, "the land owner's message");
                    game.WaitForPopup("none");
                }
            }

            Assert.Equal("110", SaveDb.Sql(save, "select group_concat(State, '') from (select State from DBAchievement where AchievementType = 0 order by AchievementIndex)"));

            game.WaitForTrace("harvest-button", v => v == "shown", "the truck's harvest button");
            Shoot(game, "six-plots-and-truck");
            game.Click(PlayedGame.OnFarm(Truck.HarvestButtonWorld(FarmLayout.TruckStop)));
            game.WaitForPopup(nameof(HarvestPopup));
            Shoot(game, "harvest-popup");
            var harvestedAt = PlayedGame.Now;
            game.Click(PlayedGame.FromCentre(HarvestPopup.HarvestButtonOffset));
            game.WaitForTraceSince("harvesting", static v => v == "true", harvestedAt, "the truck taking the harvest");
            game.WaitForTraceSince("plots", static v => v[0] == '-', harvestedAt, "plot 1 harvested");
            Shoot(game, "truck-loading");

            // the truck leaves and the farm opens again through the loading scene, for the new season
            game.WaitForSceneOpened("Game", 2, timeoutSeconds: 30);
            game.WaitForPopup(nameof(Tillmora.Features.NewSeason.NewSeasonPopup));
            Shoot(game, "new-season");
            game.WaitForPopup("none");
            Shoot(game, "back-on-the-farm");
            game.Quit();
        }

        Assert.Equal(1, SaveDb.Home(save, "HarvestsDone"));
        Assert.Equal(450, SaveDb.Home(save, "CurrentSeed"), 6);
        Assert.Equal(0, SaveDb.Home(save, "CurrentSC"));
        Assert.Equal("0", SaveDb.Sql(save, "select count(*) from DBPlotsState where Country = 'Vietnam' and PlantID <> ''"));

        // 4. (save edit: a million coins) the new season: plots 1 to 3 again, then the plant tab and a quick
        // run of purchases on their boards, each a coin change, cut short by SIGKILL
        Edit(save, "CurrentSC = 1000000");
        long killedAt;
        List<(double Coins, long At)> held;
        using (var game = PlayedGame.Start(x, data))
        {
            for (var plot = 1; plot <= BuyingPlots; plot++)
            {
                OpenCropChoice(game, plot);
                game.Click(PlayedGame.FromCentre(SelectCropPopup.CardCentre(0, 0)));
                game.WaitForPopup("none");
            }

            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.PlantTab, PlayedGame.Canvas)));
            game.WaitForTrace("plant-tab", static v => v == "open", "the plant tab open");

            // a board takes one press in half a second, so the clicks go round three plots' boards at a
            // player's quick pace (the pauses are the player's rhythm, not a wait for the game)
            var start = DateTime.UtcNow;
            var clicks = 0;
            while (DateTime.UtcNow - start < TimeSpan.FromSeconds(4))
            {
                game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition((clicks % BuyingPlots) + 1)));
                clicks++;
                Thread.Sleep(170);
            }

            Shoot(game, "buying-before-the-kill");
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition((clicks % BuyingPlots) + 1)));
            Thread.Sleep(150);
            killedAt = game.KillHard();
            held = game.CoinTrace();
            output.WriteLine($"{clicks + 1} clicks, {held.Count} coin balances traced, killed at {killedAt}");
        }

        // every purchase lowers the balance, so each balance the game held is told apart from the others
        Assert.True(held.Count >= 10, $"too few coin changes before the kill to measure anything: {held.Count}");
        Assert.True(killedAt - held[^1].At < 500, "the kill did not come in the middle of buying");

        // 5. start again: the save opens, and the game starts from the coins it holds
        double saved;
        using (var game = PlayedGame.Start(x, data))
        {
            var first = game.WaitForTrace("coins", _ => true, "the coins after the restart");
            saved = SaveDb.Home(save, "CurrentSC");
            Assert.Equal(saved, double.Parse(first, CultureInfo.InvariantCulture));
            Shoot(game, "after-the-kill");
            game.Quit();
        }

        // the saved balance is one the game held; every change after it came in the last flush period
        var index = held.FindLastIndex(h => h.Coins == saved);
        Assert.True(index >= 0, $"the save holds {saved} coins, a balance the game never held: {string.Join(", ", held.Select(h => h.Coins))}");
        Assert.True(index > 0, "no coin change reached the save in more than three seconds of play");
        var lostSince = index + 1 < held.Count ? (killedAt - held[index + 1].At) / 1000.0 : 0;
        output.WriteLine($"saved balance {saved} ({index + 1} of {held.Count}); the oldest lost change came {lostSince:0.000} s before the kill, {held.Count - index - 1} changes lost");
        Assert.True(lostSince <= FlushAllowanceSeconds, $"coin changes from {lostSince:0.000} s before the kill were lost");
    }

    /// <summary>
    /// Taps an empty plot until its crop choice opens. A tap while another popup is on screen (a level-up
    /// the last action brought, say) is ignored by the farm, as a player's would be, so it waits for the
    /// screen to be clear and tries again.
    /// </summary>
    private static void OpenCropChoice(PlayedGame game, int plot)
    {
        for (var attempt = 1; ; attempt++)
        {
            game.WaitForPopup("none");
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(plot)));
            try
            {
                game.WaitForPopup(nameof(SelectCropPopup), timeoutSeconds: 3);
                return;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>Taps a plot once it holds coins, until the game reports what the tap should bring.</summary>
    private static void TapUntil(PlayedGame game, int plot, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"tapping plot {plot} did not bring {what}\n{game.Process.Output}");
            game.WaitForPopup("none");
            game.WaitForPlot(plot, 'r');
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(plot)));
            game.WaitUntil(done, what, timeoutSeconds: 3, orElse: true);
        }
    }

    /// <summary>Edits the home farm's game-data row between runs; the farm's clock is cleared with it.</summary>
    private static void Edit(string save, string assignments) =>
        SaveDb.Sql(save, $"update DBGameData set {assignments}, GameTimeUTC = 0 where Country = 'Vietnam'");

    private void Shoot(PlayedGame game, string step)
    {
        shotNumber++;
        game.Shoot(Path.Combine(shots, $"{shotNumber:00}-{step}.png"));
    }
}

using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Engine.Platform;
using Tillmora.Farm;
using Tillmora.Features.Achievements;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Tutorial;
using Tillmora.Features.Weather;
using Tillmora.Features.World;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Ui;
using Xunit.Abstractions;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// A new game taken through the whole tutorial in the real window, every step done by a real X click
/// on the control the game says its hand points at ("tutorial=4:hand@tab:plants" in the trace), after the window was
/// seen to show the hand there (its glove under the finger the game reports, its target not dimmed), and every step
/// waited for as the game reports it: the first plot and its crop, twenty coins collected by tapping, the
/// second plot, more plants through the plant tab, an upgrade, the rain and the sun through their ads,
/// six plots and the truck's harvest, and the world map after the new season.
///
/// Twice the test spares the player minutes of tapping by editing the save with sqlite3 between two runs
/// of the game, each edit named where it is made (the farm's clock is cleared with it, as a fresh save
/// has it, so the welcome-back offer does not open over the farm). The ads are shortened to two seconds.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class TutorialWindowTests(VirtualDisplay display, ITestOutputHelper output) : WindowTestBase(display, "tutorial")
{
    private const float AdSeconds = 2f;

    [FarmWindowFact]
    public void A_new_game_goes_through_the_whole_tutorial_by_the_hand_alone()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");
        var steps = GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content")).GameData.tutorialData;
        Assert.Equal(TutorialAction.TutorDone, steps[^1].Action);

        // a new player who has had this release's gift box, with ads of two seconds
        PlayedGame.SetPreference(data, Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey, 1);
        FilePreferences.InFolder(data).SetFloat(AdSettings.CountdownKey, AdSeconds);

        // 1. the first plot and its crop; 2. twenty coins collected from it, tap by tap (half a minute of rice)
        using (var game = PlayedGame.Start(x, data))
        {
            game.WaitForFarm();
            HandOn(game, 1, GuideTargets.Plot(1));
            OpenCropChoice(game, 1);
            HandOn(game, 1, GuideTargets.CropChoiceFirst);
            game.Click(game.FirstCropCard());

            HandOn(game, 2, GuideTargets.Plot(1));
            var deadline = DateTime.UtcNow.AddSeconds(120);
            while (Step(game) == 2)
            {
                Assert.True(DateTime.UtcNow < deadline, "two minutes of collecting did not finish the coin step\n" + game.Process.Output);
                game.WaitForPopup("none");
                game.WaitForPlot(1, 'r');
                game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
                game.WaitUntil(() => Step(game) > 2 || game.Latest("plots")?[0] != 'r', "the collect", timeoutSeconds: 3, orElse: true);
            }

            // the second plot's step waits, without hand or panel, for the plot's price
            Assert.Equal(3, Step(game));
            game.WaitForPopup("none");
            game.WaitForTrace("tutorial", static v => v == "3:hidden", "the second plot's step waiting for its coins");
            Assert.True(game.Coins < FarmTutorial.SecondPlotCoins);
            Report(game);
            game.Quit();
        }

        Assert.Equal(3, SaveDb.Home(save, "TutorialStep"));

        // (save edit: 2000 coins, as some minutes of rice would bring: the second plot, five more plants
        // and the cheapest upgrade)
        Edit(save, "CurrentSC = 2000");
        using (var game = PlayedGame.Start(x, data))
        {
            // 3. the second plot
            game.WaitForFarm();
            HandOn(game, 3, GuideTargets.Plot(2));
            OpenCropChoice(game, 2);
            HandOn(game, 3, GuideTargets.CropChoiceFirst);
            game.Click(game.FirstCropCard());
            game.WaitForTrace("tutorial", static v => v.StartsWith("4:", StringComparison.Ordinal), "the plant step");
            game.WaitForPopup("none");
            game.WaitForBar("shown");

            // the level-up and the achievements of the first plots have had their turns
            game.WaitForCalm();

            // 4. the plant tab, then plot 1's board until it holds more than five plants
            HandOn(game, 4, GuideTargets.Tab(BottomButtons.PlantTab));
            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.PlantTab, PlayedGame.Canvas)));
            game.WaitForTrace("plant-tab", static v => v == "open", "the plant tab open");
            HandOn(game, 4, GuideTargets.PlotBoard(1));
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (Step(game) == 4)
            {
                Assert.True(DateTime.UtcNow < deadline, "a minute on plot 1's board did not finish the plant step\n" + game.Process.Output);
                game.WaitForPopup("none");
                var coins = game.Coins;
                game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
                game.WaitUntil(() => Step(game) > 4 || game.Coins < coins, "a purchase on the board", timeoutSeconds: 3, orElse: true);
            }

            // 5. the coins reach an upgrade already, so the hand goes from the board straight to the
            // upgrades tab (with fewer it would first show the way back to the farm tab); then its first card
            Assert.Equal(5, Step(game));
            game.WaitForPopup("none");
            HandOn(game, 5, GuideTargets.Tab(BottomButtons.UpgradeTab));
            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.UpgradeTab, PlayedGame.Canvas)));
            game.WaitForPopup(nameof(UpgradePopup));
            HandOn(game, 5, GuideTargets.UpgradeFirstBuy);
            game.Click(PlayedGame.FromCentre(UpgradePopup.BuyButtonCentre(0, 0)));
            game.WaitForTrace("tutorial", static v => v.StartsWith("6:", StringComparison.Ordinal), "the rain step");
            game.Key("Escape");
            game.WaitForPopup("none");

            // 6. the cloud, its ad, the rain
            HandOn(game, 6, GuideTargets.Rain);
            game.Click(game.WaitForHudControl(HudControls.Rain));
            game.WaitForPopup("CloudPopup");
            HandOn(game, 6, GuideTargets.RainAd);
            game.Click(PlayedGame.FromCentre(WeatherAdPopup.AdButtonOffset));
            game.WaitForTrace("tutorial", static v => v.StartsWith("7:", StringComparison.Ordinal), "the sun step", timeoutSeconds: AdSeconds + 20);
            game.WaitForPopup("none", timeoutSeconds: AdSeconds + 20);

            // 7. the sun's step says, with no hand, what it waits for: the season's earnings
            game.WaitForTrace("tutorial", static v => v == "7:panel", "the sun step waiting for earnings");
            Report(game);
            game.Quit();
        }

        // (save edit: the earnings the sun step waits for, which would take this farm many minutes, and two
        // million coins for plots 3 to 6)
        Edit(save, string.Create(CultureInfo.InvariantCulture, $"SessionEarningSC = {FarmTutorial.SunStepEarnings}, CurrentSC = 2000000"));
        using (var game = PlayedGame.Start(x, data))
        {
            // the sun, its ad, twenty seconds of sunshine and the coins it brought
            game.WaitForFarm();
            HandOn(game, 7, GuideTargets.Sun);
            game.Click(game.WaitForHudControl(HudControls.Sun));
            game.WaitForPopup("SunPopup");
            HandOn(game, 7, GuideTargets.SunAd);
            game.Click(PlayedGame.FromCentre(WeatherAdPopup.AdButtonOffset));
            game.WaitForTrace("tutorial", static v => v.StartsWith("8:", StringComparison.Ordinal), "the harvest step", timeoutSeconds: AdSeconds + 20);
            game.WaitForPopup(nameof(SunnyCollectPopup), timeoutSeconds: WeatherBoosts.SunSeconds + AdSeconds + 30);
            game.Click(PlayedGame.FromCentre(SunnyCollectPopup.OkButtonOffset));
            game.WaitForPopup("none");

            // 8. the panel asks for six plots; plots 3 to 6, then the truck's harvest button
            game.WaitForTrace("tutorial", static v => v == "8:panel", "the harvest step waiting for six plots");
            for (var plot = 3; plot <= 6; plot++)
            {
                var chosenAt = PlayedGame.Now;
                OpenCropChoice(game, plot);
                game.Click(game.FirstCropCard());
                game.WaitForPopup("none");
                if (plot is 3 or 6)
                {
                    // the third and the sixth plot reach the land owner's first two levels: their message comes and goes
                    game.WaitForTraceSince("popup", static v => v == nameof(GetAchievementPopup), chosenAt, "the land owner's message");
                    game.WaitForPopup("none");
                }
            }

            game.WaitForTrace("harvest-button", static v => v == "shown", "the truck's harvest button");
            HandOn(game, 8, GuideTargets.Harvest);
            game.Click(PlayedGame.OnFarm(Truck.HarvestButtonWorld(FarmLayout.TruckStop)));
            game.WaitForPopup(nameof(HarvestPopup));
            game.Click(PlayedGame.FromCentre(HarvestPopup.HarvestButtonOffset));

            // six young plots give less than a seed: the harvest says what it takes, and goes when confirmed
            game.WaitForTrace("harvest-question", static v => v == "shown", "the poor harvest's question");
            game.Click(PlayedGame.FromCentre(HarvestPopup.ConfirmButtonOffset));
            game.WaitForTrace("tutorial", static v => v.StartsWith("9:", StringComparison.Ordinal), "the world map step");

            // 9. the farm again for the new season, then the world map
            game.WaitForSceneOpened("Game", 2, timeoutSeconds: 30);
            game.WaitForPopup(nameof(NewSeasonPopup));
            game.WaitForPopup("none");
            HandOn(game, 9, GuideTargets.World);
            game.Click(PlayedGame.OnCanvas(PlayedGame.Canvas + WorldModule.ButtonFromTopRight()));
            game.WaitForSceneOpened(GameScene.WorldScene, 1, timeoutSeconds: 30);
            Assert.Equal(steps.Count, Step(game));

            // the guide's last words, on the world map, until they are closed
            game.WaitForPopup(nameof(GuideFarewellPopup));
            Assert.Throws<InvalidOperationException>(() => game.WaitForTrace("popup-ready", static v => v != nameof(GuideFarewellPopup), "the last words going by themselves", timeoutSeconds: 3));
            game.Shoot(Path.Combine(ArtefactFolder("tutorial"), "farewell.png"));
            game.Click(PlayedGame.FromCentre(GuideFarewellPopup.OkOffset));
            game.WaitForPopup("none");
            Report(game);
            game.Quit();
        }

        // the last step reached the save, and the tutorial shows nothing on the farm any more
        Assert.Equal(steps.Count, SaveDb.Home(save, "TutorialStep"));
        Assert.Equal(1, SaveDb.Home(save, "HarvestsDone"));
        using (var game = PlayedGame.Start(x, data))
        {
            game.WaitForFarm();
            game.WaitForTrace("tutorial", v => v == steps.Count.ToString(CultureInfo.InvariantCulture) + ":hidden", "nothing of the tutorial after its end");
            Report(game);
            game.Quit();
        }
    }

    /// <summary>Writes what the player saw of the tutorial in this run, as the game reported it.</summary>
    private void Report(PlayedGame game) =>
        output.WriteLine("tutorial: " + string.Join(" ", game.Traces("tutorial").Select(t => t.Value)) + " | levels: " + string.Join(" ", game.Traces("level").Select(t => t.Value)));

    /// <summary>The tutorial's step the game reported last.</summary>
    private static int Step(PlayedGame game) =>
        game.Latest("tutorial") is { } v ? int.Parse(v[..v.IndexOf(':')], CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// Waits until the game reports the step's hand on the target of that name, then until the window
    /// shows it: the pixel the game names as the hand's finger is the white of the glove, and the target's
    /// rectangle is not under a popup's dimming. The capture is kept for the reader.
    /// </summary>
    private static void HandOn(PlayedGame game, int step, string target)
    {
        game.WaitForTrace("tutorial", v => v == string.Create(CultureInfo.InvariantCulture, $"{step}:hand@{target}"), $"the hand of step {step} on {target}");
        var shot = game.WaitForShot(s => HandShows(game, s), $"the hand of step {step} on {target} in the window");
        Png.Write(Path.Combine(ArtefactFolder("tutorial"), string.Create(CultureInfo.InvariantCulture, $"step{step}-{target.Replace(':', '_')}.png")), shot);
    }

    /// <summary>Whether the capture shows the glove at the finger the game reports, and its target undimmed.</summary>
    private static bool HandShows(PlayedGame game, WindowShot shot)
    {
        if (game.Latest("guide-hand") is not { } where)
        {
            return false;
        }

        // "231,660 target=170,505,200,150"
        var parts = where.Split(' ');
        var tip = parts[0].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var rect = parts[1]["target=".Length..].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var glove = false;
        for (var dx = -1; dx <= 1 && !glove; dx++)
        {
            for (var dy = -1; dy <= 1 && !glove; dy++)
            {
                var (x, y) = (tip[0] + dx, tip[1] + dy);
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height)
                {
                    var (r, g, b) = shot[x, y];
                    glove = r >= 225 && g >= 225 && b >= 225;
                }
            }
        }

        // a popup's dimming leaves nothing bright: a seen target has bright pixels
        var bright = 0;
        var all = 0;
        for (var x = Math.Max(0, rect[0]); x < Math.Min(shot.Width, rect[0] + rect[2]); x += 2)
        {
            for (var y = Math.Max(0, rect[1]); y < Math.Min(shot.Height, rect[1] + rect[3]); y += 2)
            {
                var (r, g, b) = shot[x, y];
                all++;
                bright += Math.Max(r, Math.Max(g, b)) > 120 ? 1 : 0;
            }
        }

        return glove && all > 0 && bright * 5 >= all;
    }

    /// <summary>Taps an empty plot until its crop choice opens (a tap while a popup is still leaving is ignored, as a player's would be).</summary>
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

    /// <summary>Edits the home farm's game-data row between runs; the farm's clock is cleared with it.</summary>
    private static void Edit(string save, string assignments) =>
        SaveDb.Sql(save, $"update DBGameData set {assignments}, GameTimeUTC = 0 where Country = 'Vietnam'");
}

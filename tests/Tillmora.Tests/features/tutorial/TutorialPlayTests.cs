using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Tutorial;
using Tillmora.Features.Weather;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Tutorial;

/// <summary>
/// A new game played through the whole tutorial on the real farm, every step done by clicking the
/// control its hand points at: the first plot and its crop choice, coins collected, the second plot,
/// more plants through the plant tab, an upgrade, the rain and the sun through their ads, six plots and
/// the truck's harvest, the world map. At each step the hand stands outside what it points at and
/// clear of the panel, and on every frame of the game the panel, when it shows, has a text.
///
/// Coins come from collecting, as a player's would, up to the first upgrade. Beyond it the test gives
/// what minutes of play would bring, said where it does: the earnings the sun step waits for, and the
/// coins for plots 3 to 6.
/// </summary>
public sealed class TutorialPlayTests : IDisposable
{
    private FarmSceneRig rig = null!;

    public void Dispose() => rig?.Dispose();

    private GameScene Farm => rig.Farm;

    private FarmTutorial Guide => rig.Guide;

    private GameBase Game => rig.Game;

    private int Step => Game.GetDBGameData().TutorialStep;

    private IReadOnlyList<TutorialData> Steps => Game.gameData.tutorialData;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    [InlineData(480, 640)]
    public void A_new_player_goes_from_the_first_plot_to_the_last_step_by_the_hand_alone(int width, int height)
    {
        rig = new FarmSceneRig(game => game.Host!.SceneRoot!.AddChild(new GameAds()), display: new Tillmora.Engine.Platform.FixedDisplay(width, height));

        // 1. the first plot, whatever the coins; its crop choice points at the first crop
        Assert.Equal(1, Step);
        PointsAt(GuideTargets.Plot(1), rig.Plot(1).overlay);
        Run(0.1);
        rig.ClickPlot(1);
        var choice = rig.UntilPopup<SelectCropPopup>();
        var firstCrop = choice.FindDescendant<SelectCropItem>()!;
        Run(0.5);
        PointsAt(GuideTargets.CropChoiceFirst, firstCrop, onFarm: false);
        rig.Host.Click(firstCrop.button);
        UntilNoPopup();
        Assert.NotNull(rig.Plot(1).GetCurrentPlant());

        // 2. coins collected from it, 20 of them (the guide is back half a second after the popup)
        Assert.Equal(2, Step);
        Run(0.6);
        PointsAt(GuideTargets.Plot(1), rig.Plot(1).overlay);
        CollectUntil(() => Step == 3);
        UntilNoPopup();

        // 3. the second plot: nothing shows below its price, then the hand on it
        Assert.True(rig.Coins < FarmTutorial.SecondPlotCoins);
        Assert.False(Guide.Panel!.ActiveSelf);
        CollectUntil(() => rig.Coins >= FarmTutorial.SecondPlotCoins);
        Run(0.6);
        PointsAt(GuideTargets.Plot(2), rig.Plot(2).overlay);
        rig.ClickPlot(2);
        choice = rig.UntilPopup<SelectCropPopup>();
        Run(0.5);
        PointsAt(GuideTargets.CropChoiceFirst, choice.FindDescendant<SelectCropItem>()!, onFarm: false);
        rig.Host.Click(choice.FindDescendant<SelectCropItem>()!.button);
        UntilNoPopup();
        Assert.NotNull(rig.Plot(2).GetCurrentPlant());

        // 4. more plants on the first plot: the plant tab, then the plot's board
        Assert.Equal(4, Step);
        CollectUntil(() => rig.Coins >= 30);
        Run(0.6);
        var plantTab = Farm.barButtons!.Tab(BottomButtons.PlantTab);
        PointsAt(GuideTargets.Tab(BottomButtons.PlantTab), plantTab);
        rig.Host.Click(plantTab);
        Run(0.6);
        PointsAt(GuideTargets.PlotBoard(1), rig.Plot(1).plantBoard);
        while (Step == 4)
        {
            rig.Host.Click(rig.Plot(1).plantBoard);
            Run(0.6);
        }

        Assert.True(rig.Saved("plot#1").PlantQuantity > 5);
        UntilNoPopup();

        // 5. an upgrade: with the plant tab still open, the way back to collecting; the guide waits for
        // the coins of the cheapest upgrade, then the tab, then that card's button
        Assert.Equal(5, Step);
        Run(0.6);
        var farmTab = Farm.barButtons!.Tab(BottomButtons.FarmTab);
        PointsAt(GuideTargets.Tab(BottomButtons.FarmTab), farmTab, text: Steps[4].Waiting);
        rig.Host.Click(farmTab);
        Run(0.6);
        Assert.False(Farm.plantTabActive);
        Assert.False(Guide.Panel!.ActiveSelf);
        var upgradeTab = Farm.barButtons.Tab(BottomButtons.UpgradeTab);
        CollectUntil(() => Farm.barButtons.BadgeShown(BottomButtons.UpgradeTab), seconds: 600);
        Run(0.6);
        PointsAt(GuideTargets.Tab(BottomButtons.UpgradeTab), upgradeTab);
        rig.Host.Click(upgradeTab);
        var board = rig.UntilPopup<UpgradePopup>();
        var card = UpgradePopup.ShownCardsOf(board.coinUpgradeRow)[0];
        Run(0.5);
        PointsAt(GuideTargets.UpgradeFirstBuy, card.buyButton, onFarm: false);
        Assert.All(new[] { card.description, card.price }, t => Assert.True(ScreenProbe.Overlap(ScreenProbe.OnCanvas(Guide.Hand!), ScreenProbe.OnCanvas(t)) < 1, $"the hand covers the first card's {t.Name}"));
        rig.Host.Click(card.buyButton);
        Run(0.3);
        Assert.Equal(6, Step);
        rig.Host.Click(board.closeButton!);
        UntilNoPopup();

        // 6. the rain, through its ad
        Run(1.2);
        PointsAt(GuideTargets.Rain, Farm.rain!);
        rig.Host.Click(Farm.rain!);
        var cloud = rig.UntilPopup<CloudPopup>();
        Run(0.5);
        PointsAt(GuideTargets.RainAd, cloud.doubleButton, onFarm: false);
        rig.Host.Click(cloud.doubleButton);
        UntilNoPopup();
        Assert.Equal(7, Step);

        // 7. the sun: the panel says what it waits for, then (the earnings of a season's first minutes
        // given here) the hand on the sun; while it shines nothing shows
        Run(0.6);
        Assert.Null(Guide.Hand);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Steps[6].Waiting, GameBase.NumberFormatted(FarmTutorial.SunStepEarnings)), Guide.Text!.Text);
        Assert.True(Guide.Panel.ActiveSelf);
        Game.GetDBAreaGameData().SessionEarningSC = FarmTutorial.SunStepEarnings;
        Run(0.6);
        PointsAt(GuideTargets.Sun, Farm.sun!);
        rig.Host.Click(Farm.sun!);
        var sunPopup = rig.UntilPopup<SunPopup>();
        Run(0.5);
        PointsAt(GuideTargets.SunAd, sunPopup.doubleButton, onFarm: false);
        rig.Host.Click(sunPopup.doubleButton);
        rig.Host.FramesUntil(() => Step == 8, 120);
        Run(3);
        Assert.True(Farm.IsSunShown);
        Assert.False(Guide.Panel.ActiveSelf);
        Run(WeatherBoosts.SunSeconds);
        rig.Host.Click(rig.UntilPopup<SunnyCollectPopup>(maxFrames: 600).okButton);
        UntilNoPopup();

        // 8. the harvest: the panel asks for six plots; (the coins of plots 3 to 6 given here) the truck
        // comes, and the hand on its harvest button
        Run(0.6);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Steps[7].Waiting, GameScene.TruckAfterPlots + 1), Guide.Text!.Text);
        Assert.True(Guide.Panel.ActiveSelf);
        for (var plot = 3; plot <= 6; plot++)
        {
            rig.Coins = 2_000_000;
            rig.ClickPlot(plot);
            choice = rig.UntilPopup<SelectCropPopup>();
            Assert.Null(Guide.Hand);
            rig.Host.Click(choice.FindDescendant<SelectCropItem>()!.button);
            UntilNoPopup();
        }

        rig.Host.FramesUntil(() => Farm.truck!.canvas.ActiveSelf, 300);
        Run(0.6);
        PointsAt(GuideTargets.Harvest, Farm.truck!.harvestButton);
        var harvested = Farm;
        rig.Host.Click(Farm.truck.harvestButton);
        var harvest = rig.UntilPopup<HarvestPopup>();
        rig.Host.Click(harvest.harvestButton);

        // six young plots give less than a seed: the harvest says what it takes before it goes
        rig.Host.Seconds(0.3);
        Assert.True(harvest.Confirming);
        rig.Host.FramesUntil(() => harvest.ConfirmArmed);
        rig.Host.Click(harvest.confirmButton);
        rig.Host.FramesUntil(() => Step == 9, 120);
        Assert.True(harvested.isHarvesting);
        Assert.Null(((FarmTutorial)IFarmTutorial.Of(harvested)!).Panel);

        // 9. the farm again, a new season; the world map
        rig.Host.FramesUntil(() => rig.Host.Scenes.ActiveSceneName == SceneNames.Game && rig.F.Context.Farm is { IsStarted: true } next && next != harvested, maxFrames: 1500);
        rig.UntilPopup<NewSeasonPopup>();
        UntilNoPopup();
        Run(0.6);
        PointsAt(GuideTargets.World, Farm.worldWidget!);
        rig.Host.Click((UINode)Farm.worldWidget!.Find("WorldButton")!);
        rig.Host.FramesUntil(() => Step == 10, 120);
        Assert.Equal(TutorialAction.TutorDone, Steps[Step - 1].Action);
        rig.Host.FramesUntil(() => rig.Host.Scenes.ActiveSceneName == GameScene.WorldScene, maxFrames: 900);

        // the guide's last words come on the world map once it is calm, before anything else that waits, and stay until closed
        var world = rig.Host.SceneRoot!.FindDescendant<BaseScreen>()!;
        rig.Host.FramesUntil(() => world.TopPopup is GuideFarewellPopup, maxFrames: 600);
        var farewell = (GuideFarewellPopup)world.TopPopup!;
        rig.Host.Seconds(10);
        Assert.Same(farewell, world.TopPopup);
        Assert.Equal(Steps[^1].Description, farewell.message.Text);
        Assert.StartsWith("Well done!", farewell.message.Text, StringComparison.Ordinal);
        rig.Host.Click(farewell.okButton);
        rig.Host.FramesUntil(() => world.CurrentPopups.Count == 0, maxFrames: 120);

        // the step reaches the save with the next flush
        rig.Host.Seconds(1.2);
        Assert.Equal(10, Game.gameDB.GetGameData().TutorialStep);
    }

    /// <summary>
    /// The hand shows on a control the guide names: it is drawn in front of everything at its fingertip,
    /// its fingertip is on the control's edge (the hand beside the control, not over it), it covers no
    /// text of the control's popup (or, on the farm, of the farm), and a press there would reach the
    /// control. On the farm the panel shows the step's text and stands clear of the hand.
    /// </summary>
    private void PointsAt(string target, UINode control, bool onFarm = true, string? text = null)
    {
        var hand = Guide.Hand;
        Assert.True(hand is { IsDestroyed: false }, $"no hand at step {Step} for {target} (level {Game.GetDBGameData().PlayerLevel}, panel {Guide.Panel?.ActiveSelf}: {Guide.Text?.Text}, popups {string.Join(",", Farm.CurrentPopups.Select(p => p.Name))}, control active {control.ActiveInHierarchy}, hand on {Guide.HandTarget})");
        Assert.Equal(target, Guide.HandTarget);
        var h = ScreenProbe.OnCanvas(hand!);
        var c = ScreenProbe.OnCanvas(control);
        Assert.False(Overlap(h, c), $"step {Step}: the hand {h} covers what it points at {c}");
        Assert.True(Touches(h, c), $"step {Step}: the hand {h} stands away from {c}");
        var top = ScreenProbe.FrontMostDrawnAt(rig.Host, Guide.Fingertip);
        Assert.True(top is not null && (ReferenceEquals(top, hand) || top.FindAncestor<UINode>() == hand), $"step {Step}: {top} is drawn over the hand's fingertip at {Guide.Fingertip}");
        Assert.True(rig.Host.HitTestUI(c.Center) is not { } hit || IsWithin(hit, control), $"step {Step}: a press on {target} lands on {rig.Host.HitTestUI(c.Center)}");

        var popup = control.FindAncestor<Popup>();
        var texts = popup is not null ? ScreenProbe.Texts(popup, skipPopups: false)
            : rig.Host.Canvases.Where(k => k is not GuideHand).SelectMany(k => ScreenProbe.Texts(k, skipPopups: true)).ToList();
        foreach (var (t, box) in texts)
        {
            Assert.True(ScreenProbe.Overlap(h, box) < 1, $"step {Step}: the hand {h} covers the text \"{t.Text}\" ({t}) at {box}");
        }

        if (onFarm)
        {
            Assert.True(Guide.Panel!.ActiveSelf);
            Assert.Equal(text ?? Steps[Step - 1].Description, Guide.Text!.Text);
            Assert.False(Overlap(h, ScreenProbe.OnCanvas(Guide.Panel)), $"step {Step}: the hand stands under the panel");
        }
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    /// <summary>The rectangles meet (the fingertip on the control's edge), give or take a little.</summary>
    private static bool Touches(Rect a, Rect b) =>
        a.X <= b.XMax + 2 && b.X <= a.XMax + 2 && a.Y <= b.YMax + 2 && b.Y <= a.YMax + 2;

    /// <summary>Runs the game, checking on every frame that a panel that shows has something to say.</summary>
    private void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            rig.Host.Frames();
            CheckPanel();
        }
    }

    private void CheckPanel()
    {
        if (IFarmTutorial.Of(Farm) is FarmTutorial { Panel: { ActiveSelf: true } panel } guide)
        {
            Assert.False(string.IsNullOrWhiteSpace(guide.Text!.Text), $"an empty panel at step {Step}");
            Assert.True(panel.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Runs until no popup has been open for three quarters of a second: a message waiting for its turn
    /// opens once the last popup's panel has gone and the screen has been calm for a moment.
    /// </summary>
    private void UntilNoPopup()
    {
        var clear = 0;
        for (var i = 0; i < 1800 && clear < 45; i++)
        {
            Run(1.0 / 60);
            clear = Farm.IsClear ? clear + 1 : 0;
        }

        Assert.Empty(Farm.CurrentPopups);
    }

    /// <summary>Collects the planted plots whenever they hold coins, as a player tapping them would, until the condition holds.</summary>
    private void CollectUntil(Func<bool> done, double seconds = 300)
    {
        for (var t = 0.0; !done(); t += 0.25)
        {
            Assert.True(t < seconds, $"collecting for {seconds} s did not get there (step {Step}, {rig.Coins} coins)");
            if (Farm.CurrentPopups.Count == 0)
            {
                foreach (var plot in Farm.plotsArr)
                {
                    if (plot.GetCurrentPlant() is not null && plot.plotState!.PlantProfit > 0)
                    {
                        rig.ClickPlot(plot.PlotNumber);
                    }
                }
            }

            Run(0.25);
        }
    }
}

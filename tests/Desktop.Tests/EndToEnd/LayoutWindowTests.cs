using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The farm's layout in the real window at the sizes the game is played at, portrait to full HD
/// landscape, kept as pictures to look at: a farm with every HUD feature (level 8, the guide done, nine
/// plots holding coins) with its welcome back, then without it, with the plant tab open and with its Max count (at 540 x 960 also a
/// milestone's message over the boards). Where the HUD's boxes stand is checked
/// from the node tree (HudLayoutTests); these are the same screens as drawn. They go to
/// TestResults/layout beside the test assembly, or to $TILLMORA_ARTEFACTS/layout.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class LayoutWindowTests(VirtualDisplay display) : WindowTestBase(display, "layout")
{
    public static readonly TheoryData<int, int> Sizes = new() { { 480, 640 }, { 540, 960 }, { 1080, 1920 }, { 1600, 900 }, { 1920, 1080 } };

    /// <summary>The shared display is 1280 x 1024; the tall and the wide windows need a screen of their own.</summary>
    private readonly VirtualDisplay large = new() { Screen = "1920x1920x24" };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_farm_and_its_plant_tab_as_drawn_at_each_window_size(int width, int height)
    {
        var x = width > 1280 || height > 1024 ? large.Get() : Display.Get();
        var data = Path.Combine(Temp, "data");
        DevelopedFarm(data);
        PlayedGame.SetPreference(data, Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey, 1);

        var root = Environment.GetEnvironmentVariable("TILLMORA_ARTEFACTS") is { Length: > 0 } a ? a : Path.Combine(AppContext.BaseDirectory, "TestResults");
        var shots = Path.Combine(root, "layout");
        Directory.CreateDirectory(shots);

        using var game = PlayedGame.Start(x, data, size: (width, height));
        game.WaitForTrace("farm", static v => v == "ready", "the farm started");

        // the farm earned while the game was closed: the welcome back comes first, and goes with Escape
        game.WaitForPopup(nameof(Tillmora.Features.Welcome.WelcomePopup));
        Png.Write(Path.Combine(shots, $"{width}x{height}-welcome.png"), game.Capture());
        game.Hover((width / 2, height / 2));
        game.Key("Escape");
        game.WaitForPopup("none");
        game.WaitForBar("shown");
        game.WaitForTrace("plots", static v => v.Length == 9 && !v.Contains('-'), "nine planted plots");
        var farm = game.Capture();
        Assert.Equal((width, height), (farm.Width, farm.Height));
        Png.Write(Path.Combine(shots, $"{width}x{height}-farm.png"), farm);

        // the plant tab: the boards on the plots and the count buttons over the tab bar
        var since = PlayedGame.Now;
        var scale = MathF.Min(width / CanvasNode.ReferenceWidth, height / CanvasNode.ReferenceHeight);
        var tab = BottomButtons.TabCentre(BottomButtons.PlantTab, new System.Numerics.Vector2(width, height) / scale) * scale;
        game.Click(((int)MathF.Round(tab.X), (int)MathF.Round(height - tab.Y)));
        game.WaitForTraceSince("plant-tab", static v => v == "open", since, "the plant tab open");
        game.WaitForBar("shown");
        Png.Write(Path.Combine(shots, $"{width}x{height}-plant-tab.png"), game.Capture());

        // "Max": every board says what the coins buy; one that affords no plant reads Max at the price of one, greyed
        since = PlayedGame.Now;
        var max = FarmScene.PlantButtonCentre(FarmScene.PlantCounts.Length - 1);
        var canvasWidth = width / scale;
        game.Click(((int)MathF.Round(((canvasWidth / 2) + max.X) * scale), (int)MathF.Round(height - (max.Y * scale))));
        game.WaitForTraceSince("plant-count", static v => v == "-1", since, "the Max count");
        Png.Write(Path.Combine(shots, $"{width}x{height}-plant-tab-max.png"), game.Capture());

        // the window tests' farm helpers know the usual window: there, buying the most rice passes its
        // milestones, and their message stands above the boards
        if ((width, height) == (PlayedGame.Width, PlayedGame.Height))
        {
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitForTrace("milestone", static v => v == "shown", "the milestone message");
            Png.Write(Path.Combine(shots, $"{width}x{height}-milestone.png"), game.Capture());
        }

        game.Quit();
    }

    public override void Dispose()
    {
        large.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes a save of a farm a while into the game: level 8, the guide done and the game rated, nine
    /// plots planted and automated with coins on every one, its clock now (so nothing is owed for time away).
    /// </summary>
    private static void DevelopedFarm(string folder)
    {
        // played a while ago: the stepped clock runs ahead of the real one while the farm is built
        // (seconds of growth, the achievements' messages), and a save from the window's future would
        // leave nothing earned away and no welcome back on a fast machine
        var host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder, display: new FixedDisplay(540, 960), clock: new ManualClock(DateTime.UtcNow.AddMinutes(-10))));
        GameSetup.Configure(host);
        host.Scenes.Register("Start", static root => root.AddChild(new BaseScreen("Screen")));
        host.Scenes.LoadImmediately("Start");
        host.SceneRoot!.AddChild(new GameBase());
        host.Frames();
        var context = GameContext.Of(host)!;
        var game = context.Game!;
        var player = game.GetDBGameData();
        player.TutorialStep = game.gameData.tutorialData.Count;
        player.PlayerLevel = 8;
        player.PlayerEXP = game.ExpForLevel(8);
        game.UpdateGameData(player);
        GameHelper.SetBool4Key(Tillmora.Features.Rating.RatingModule.RatedKey, true);
        host.Scenes.LoadImmediately(SceneNames.Game);
        host.Frames(3);

        var farm = context.Farm!;
        string[] crops = ["#rice", "#tomato", "#chicken", "#apricot", "#pig", "#pine", "#cow", "#strawberry", "#horse"];
        foreach (var plot in farm.Plots)
        {
            var i = plot.PlotNumber - 1;
            game.GetDBAreaGameData().CurrentSC = Math.Max(game.GetCurrentSC(), plot.GetUnlockPrice());
            plot.BuyPlant(crops[i], i is 2 or 4 or 6 or 8 ? Tillmora.Catalogue.PlantGroup.Animal : Tillmora.Catalogue.PlantGroup.Tree);
            host.Frames();
        }

        foreach (var plot in farm.Plots)
        {
            plot.plotState!.PlantProfit = 98_765;
            plot.plotState.AutoProfit = true;
        }

        var area = game.GetDBAreaGameData();
        area.CurrentSC = 123_456_789;
        game.UpdateAreaGameData(area);
        host.Seconds(6);

        // the achievements this farm has reached are announced and paid here, not over the pictures
        for (var i = 0; i < 30 && farm.CurrentPopups.Count > 0; i++)
        {
            farm.TopPopup?.Close();
            host.Seconds(0.7);
        }

        Node.Destroy(game);
        host.Frames();
    }
}

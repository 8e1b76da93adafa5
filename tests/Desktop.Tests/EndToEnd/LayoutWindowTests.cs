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
/// milestone's message over the boards), and one with every feature's countdown running, whose HUD the
/// game reports and the test keeps apart. Where the HUD's boxes stand is checked at every size from the
/// node tree (HudLayoutTests, HudSpaceTests); these are the same screens as drawn. They go to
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

    public static readonly TheoryData<int, int> EveryFeatureSizes = new() { { 540, 960 }, { 540, 1100 }, { 1600, 900 } };

    /// <summary>
    /// The farm with every feature and its countdowns running (the wheel's, the rain's, the rainbow's),
    /// the country badge and the rainbow's count: where the game reports its HUD's controls, with all they
    /// hold, none overlaps another and all stand in the window; the picture is kept to look at.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(EveryFeatureSizes))]
    public void Every_feature_with_its_countdowns_keeps_its_controls_apart_as_drawn(int width, int height)
    {
        using var game = StartEveryFeatureFarm(width, height, countdown: null);
        var shots = ArtefactFolder("layout");
        var hud = game.WaitForTrace("hud", static v => v.Contains("rainbow:", StringComparison.Ordinal) && v.Contains("world:", StringComparison.Ordinal) && v.Contains("country:", StringComparison.Ordinal), "the HUD at rest with every feature");
        Png.Write(Path.Combine(shots, $"{width}x{height}-every-feature.png"), game.Capture());

        var boxes = Boxes(hud);
        Assert.Contains(boxes, static b => b.Name == HudControls.Wheel);
        Assert.Contains(boxes, static b => b.Name == HudControls.Rain);

        var scale = MathF.Min(width / CanvasNode.ReferenceWidth, height / CanvasNode.ReferenceHeight);
        var canvas = new Rect(0, 0, width / scale, height / scale);
        var clashes = new List<string>();
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i].Box;
            if (box.X < canvas.X - 1 || box.Y < canvas.Y - 1 || box.XMax > canvas.XMax + 1 || box.YMax > canvas.YMax + 1)
            {
                clashes.Add($"{boxes[i].Name} {box} reaches past the window");
            }

            for (var j = i + 1; j < boxes.Count; j++)
            {
                var cut = box.Intersect(boxes[j].Box);
                if (cut.Width > 1 && cut.Height > 1)
                {
                    clashes.Add($"{boxes[i].Name} and {boxes[j].Name} ({cut.Width:0} x {cut.Height:0})");
                }
            }
        }

        Assert.True(clashes.Count == 0, $"at {width}x{height}: " + string.Join("; ", clashes));
        game.Quit();
    }

    /// <summary>
    /// The same farm calls the sun through its button and the ad card: once the HUD is at rest again every
    /// control the game reports stands outside the HUD's area (the country badge too), and the picture
    /// shows the sun with its countdown over it.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(EveryFeatureSizes))]
    public void The_sun_takes_every_control_off_the_window_and_keeps_its_countdown_by_it_as_drawn(int width, int height)
    {
        using var game = StartEveryFeatureFarm(width, height, countdown: 2f);
        var shots = ArtefactFolder("layout");
        game.WaitForCalm();
        var rest = game.WaitForTrace("hud", static v => v.Contains("rainbow:", StringComparison.Ordinal), "the HUD at rest");

        // the sun's button where the game reports it
        var scale = MathF.Min(width / CanvasNode.ReferenceWidth, height / CanvasNode.ReferenceHeight);
        var canvas = new System.Numerics.Vector2(width, height) / scale;
        var area = HudArea.RectFor(canvas);
        (int, int) Pixel(System.Numerics.Vector2 c) => ((int)MathF.Round(c.X * scale), (int)MathF.Round(height - (c.Y * scale)));
        var sun = Boxes(rest).Single(static b => b.Name == HudControls.Sun).Box;
        game.Click(Pixel(sun.Center));
        game.WaitForPopup(nameof(Tillmora.Features.Weather.SunPopup));
        game.Click(Pixel((canvas / 2) + Tillmora.Features.Weather.WeatherAdPopup.AdButtonOffset));
        game.WaitForPopup("none", timeoutSeconds: 20);
        var aside = game.WaitForTrace("hud", v => Boxes(v).All(b => b.Box.Intersect(area) is { Width: < 1 } or { Height: < 1 }), "every control off the window while the sun shines", timeoutSeconds: 10);
        Assert.Contains(Boxes(aside), static b => b.Name == HudControls.Country);
        Png.Write(Path.Combine(shots, $"{width}x{height}-sun.png"), game.Capture());
        game.Quit();
    }

    /// <summary>
    /// Starts the developed farm with every feature and its countdowns at a window size (the ad card's
    /// countdown shortened when given) and takes its welcome back, leaving the farm at rest with the bar shown.
    /// </summary>
    private PlayedGame StartEveryFeatureFarm(int width, int height, float? countdown)
    {
        var x = width > 1280 || height > 1024 ? large.Get() : Display.Get();
        var data = Path.Combine(Temp, "data");
        DevelopedFarm(data, countdowns: true);
        PlayedGame.SetPreference(data, Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey, 1);
        if (countdown is { } seconds)
        {
            FilePreferences.InFolder(data).SetFloat(Tillmora.Shop.AdSettings.CountdownKey, seconds);
        }

        var game = PlayedGame.Start(x, data, size: (width, height));
        game.WaitForTrace("farm", static v => v == "ready", "the farm started");
        game.WaitForPopup(nameof(Tillmora.Features.Welcome.WelcomePopup));
        game.Hover((width / 2, height / 2));
        game.Key("Escape");
        game.WaitForPopup("none");
        game.WaitForBar("shown");
        return game;
    }

    /// <summary>The boxes of the "hud" trace: "wheel:15,1560,110,110;...".</summary>
    private static List<(string Name, Rect Box)> Boxes(string trace) =>
        trace.Split(';').Select(static part =>
        {
            var colon = part.LastIndexOf(':');
            var n = part[(colon + 1)..].Split(',').Select(static v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return (part[..colon], new Rect(n[0], n[1], n[2], n[3]));
        }).ToList();

    public override void Dispose()
    {
        large.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes a save of a farm a while into the game: level 8, the guide done and the game rated, nine
    /// plots planted and automated with coins on every one, its clock now (so nothing is owed for time away).
    /// </summary>
    private static void DevelopedFarm(string folder, bool countdowns = false)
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
        if (countdowns)
        {
            // the wheel spun, the rain called and the rainbow shining, a gauge part filled again
            var now = game.CurrentTime();
            player.LastTimeUsedLuckySpinOffer = now;
            player.GoalsRainbowCount = 5;
            player.GoalsRainbowTime = Tillmora.Features.Weather.WeatherBoosts.After(now, 3 * 3600);
            var home = game.GetDBAreaGameData();
            home.WeatherCloudTime = Tillmora.Features.Weather.WeatherBoosts.After(now, 3 * 3600);
            game.UpdateAreaGameData(home);
        }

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

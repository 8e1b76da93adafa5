using System.Globalization;
using Tillmora.Core;
using Tillmora.Features.Lucky;
using Tillmora.Features.Shop;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Desktop;

/// <summary>
/// A development aid for the window tests and the measuring program: with TILLMORA_TRACE=1 in the
/// environment, the game prints a line whenever the coin balance, the diamonds, the player's level, the
/// popup on top, the truck's harvest button, the state of writing the save ("save=fine", "save=DiskFull",
/// ...), the lucky wheel's prize ("lucky=3" drawn, "lucky=3/shown" once the wheel shows it), the crop choice's columns ("crop-columns=2"),
/// a poor harvest's question once its button takes presses ("harvest-question=shown"), the milestone message once it has opened
/// ("milestone=shown"), whether a message waits for its turn or shows ("attention=due", "none"), the advertisement card ("ad=showing", "ad=none"), the store's checkout card or
/// the shop's message changes (and where the checkout's confirm button stands once it
/// takes presses, "checkout-confirm=540,700" on the canvas); and for waiting on the screen: the scene ("scene=Game"),
/// the popup on top once it has finished opening ("popup-ready=ShopPopup", "popup-ready=none" once none
/// is open or leaving), the farm once every plot has loaded ("farm=ready"), each plot's state
/// ("plots=rg-------": empty, growing, coins to collect), the tab bar ("bar=shown", "hidden" or
/// "moving"), the plant tab and its count, the harvest, a scene change's curtain ("curtain=on"), and the
/// tutorial's step with what shows of it ("tutorial=3:hand@plot:2": the hand on what the guide names
/// plot 2; ":panel" the panel alone; ":hidden") and, while the hand shows, where its finger and its target
/// are in the window ("guide-hand=231,660 target=170,505,200,150"). For the frame loop it reports going to rest and waking, each press it reads,
/// tutorial's step with what shows of it ("tutorial=3:hand@Follow": the hand on a plot; ":panel" the
/// panel alone; ":hidden"), and where the HUD's controls stand once it is at rest ("hud=wheel:15,1560,110,110;...",
/// canvas units, y up). For the frame loop it reports going to rest and waking, each press it reads,
/// slow frames and once a second the frames it ran and drew. Each line is stamped with the UTC clock in
/// milliseconds and the frame number ("trace coins=12 at=1767225600123 frame=345"). A test can then wait
/// for what the game does instead of guessing how long it takes, and compare the coins the game held with
/// what reached the save. The game's log lines go to standard output too while the trace is on.
/// </summary>
internal sealed class DebugTrace
{
    public const string Variable = "TILLMORA_TRACE";

    // how often the HUD's boxes are looked at (frames)
    private const int HudEveryFrames = 10;

    private readonly Action<string> log;
    private double? coins;
    private double? diamonds;
    private int? level;
    private string? popup;
    private string? country;
    private bool? harvestButton;
    private string? saving;
    private (int Segment, bool Shown)? lucky;
    private int cropColumns;
    private bool harvestQuestion;
    private bool? checkout;
    private string? checkoutConfirm;
    private bool? adCard;
    private bool? attentionDue;
    private string? message;
    private string? scene;
    private string? popupReady;
    private string? farmState;
    private string? plots;
    private string? bar;
    private string? hudBoxes;
    private int hudFrames = HudEveryFrames;
    private float barY = float.NaN;
    private string? plantTab;
    private bool? milestone;
    private int? plantCount;
    private int? shopTab;
    private bool? curtain;
    private bool? harvesting;
    private (int Step, string? Target, bool Panel)? guide;
    private string? guideHand;
    private readonly char[] plotMarks = new char[9];

    private DebugTrace(Action<string> log)
    {
        this.log = log;
    }

    /// <summary>Whether the environment asks for the trace.</summary>
    public static bool Requested(Func<string, string?> environment) => environment(Variable) is "1" or "true";

    /// <summary>The trace when the environment asks for it, else null.</summary>
    public static DebugTrace? FromEnvironment(Func<string, string?> environment, Action<string> log) =>
        Requested(environment) ? new DebugTrace(log) : null;

    /// <summary>The frame the lines are stamped with.</summary>
    public long Frame { get; set; }

    /// <summary>Prints one line of something the frame loop saw.</summary>
    public void Note(string what) => Line(what);

    /// <summary>Looks at the game after a frame and prints what changed.</summary>
    public void AfterFrame()
    {
        var host = Engine.Hosting.EngineHost.HasCurrent ? Engine.Hosting.EngineHost.Current : null;
        var sceneName = host?.Scenes.ActiveSceneName ?? "none";
        if (scene != sceneName)
        {
            scene = sceneName;
            Line("scene=" + sceneName);
        }

        // a scene change's curtain: taps go nowhere while it covers the screen
        var covered = host?.PersistentRoot.FindDescendant<TransitionCurtain>(includeInactive: false) is { IsDestroyed: false, IsDestroying: false };
        if (curtain != covered)
        {
            curtain = covered;
            Line("curtain=" + (covered ? "on" : "off"));
        }

        var screen = BaseScreen.Current;
        var ready = screen is null ? "none" : ReadyPopup(screen);
        if (ready is not null && popupReady != ready)
        {
            popupReady = ready;
            Line("popup-ready=" + ready);
        }

        if (GameBase.instance is not { IsLive: true } game)
        {
            return;
        }

        if (GameScene.instance is { IsDestroyed: false } farm)
        {
            FarmLines(farm);
        }

        var c = game.GetCurrentSC();
        if (coins != c)
        {
            coins = c;
            Line("coins=" + c.ToString("R", CultureInfo.InvariantCulture));
        }

        var d = game.GetCurrentHC();
        if (diamonds != d)
        {
            diamonds = d;
            Line("diamonds=" + d.ToString("R", CultureInfo.InvariantCulture));
        }

        var l = game.GetDBGameData().PlayerLevel;
        if (level != l)
        {
            level = l;
            Line("level=" + l.ToString(CultureInfo.InvariantCulture));
        }

        // the country switched to, for the window tests of the world map
        if (country != game.country)
        {
            country = game.country;
            Line("country=" + country);
        }

        var top = BaseScreen.Current?.TopPopup is { } p ? p.Name : "none";
        if (popup != top)
        {
            popup = top;
            Line("popup=" + top);
        }

        // a poor harvest's question, before anything goes
        var asking = BaseScreen.Current?.TopPopup is Tillmora.Farm.HarvestPopup { Confirming: true, ConfirmArmed: true, IsClosing: false };
        if (harvestQuestion != asking)
        {
            harvestQuestion = asking;
            Line("harvest-question=" + (asking ? "shown" : "none"));
        }

        // how wide the crop choice's grid is, so a test finds its first card
        if (BaseScreen.Current?.TopPopup is Tillmora.Farm.SelectCropPopup choice && choice.FilledRows > 0 && cropColumns != choice.Columns)
        {
            cropColumns = choice.Columns;
            Line("crop-columns=" + cropColumns.ToString(CultureInfo.InvariantCulture));
        }

        if (BaseScreen.Current?.TopPopup is LuckyPopup { luckyIndex: > 0 } wheel)
        {
            var prize = (wheel.luckyIndex, wheel.luckyEarned.ActiveSelf);
            if (lucky != prize)
            {
                lucky = prize;
                Line("lucky=" + prize.luckyIndex.ToString(CultureInfo.InvariantCulture) + (prize.Item2 ? "/shown" : ""));
            }
        }

        var button = GameScene.instance is { IsDestroyed: false, truck: { } truck } && truck.ActiveInHierarchy && truck.canvas.ActiveSelf;
        if (harvestButton != button)
        {
            harvestButton = button;
            Line("harvest-button=" + (button ? "shown" : "hidden"));
        }

        var save = game.gameDB.WriteStatus.Problem?.ToString() ?? "fine";
        if (saving != save)
        {
            saving = save;
            Line("save=" + save);
        }

        if (BaseScreen.Current?.TopPopup is ShopPopup { IsClosing: false } shopPopup && shopTab != shopPopup.selectedTab)
        {
            shopTab = shopPopup.selectedTab;
            Line("shop-tab=" + shopPopup.selectedTab.ToString(CultureInfo.InvariantCulture));
        }

        // whether a message waits for its turn on the screen (or shows): "attention=due", "attention=none"
        if (BaseScreen.Current is { } current && current.Host is { } screenHost)
        {
            var due = ScreenAttention.Of(screenHost).HasDue(ScreenAttention.TurnsGivenBy(screenHost) ?? current);
            if (attentionDue != due)
            {
                attentionDue = due;
                Line("attention=" + (due ? "due" : "none"));
            }
        }

        var showing = game.Host?.Services.Ads is LocalAdPlayer { Card: not null };
        if (adCard != showing)
        {
            adCard = showing;
            Line("ad=" + (showing ? "showing" : "none"));
        }

        var card = (game.Host?.Services.Purchases as LocalStore)?.Card;
        var open = card is not null;
        if (checkout != open)
        {
            checkout = open;
            Line("checkout=" + (open ? "open" : "closed"));
        }

        // where the checkout's confirm button stands once it takes presses (it keeps away from the press that opened the card)
        var confirmAt = card is { ConfirmArmed: true } armed
            ? string.Create(CultureInfo.InvariantCulture, $"{armed.ConfirmButton.CanvasCenter.X:0},{armed.ConfirmButton.CanvasCenter.Y:0}")
            : null;
        if (confirmAt != checkoutConfirm)
        {
            checkoutConfirm = confirmAt;
            if (confirmAt is not null)
            {
                Line("checkout-confirm=" + confirmAt);
            }
        }

        var shown = BaseScreen.Current?.UIRoot.FindDescendant<ShopMessage>(includeInactive: false)?.Text.Text ?? "none";
        if (message != shown)
        {
            message = shown;
            Line("message=" + shown.Replace('\n', ' '));
        }
    }

    /// <summary>
    /// The popup on top once its opening has finished (its buttons are where the layout says and a
    /// question's confirming button takes presses), or "none" once no popup is open or still leaving
    /// (its panel, which takes presses until it has faded, gone too); null while one is opening or closing.
    /// </summary>
    private static string? ReadyPopup(BaseScreen screen)
    {
        if (screen.TopPopup is { } top)
        {
            var opening = !top.IsStarted || (top.HasAnimator && top.Animator.Current == "Open" && top.Animator.IsPlaying) || top is IGuardedConfirm { ConfirmArmed: false };
            return opening || top.IsClosing ? null : top.Name;
        }

        if (!screen.IsClear)
        {
            return null;
        }

        foreach (var popup in screen.UIRoot.FindDescendants<Popup>(includeInactive: false))
        {
            if (!popup.IsDestroyed)
            {
                // one still animating out
                return null;
            }
        }

        return "none";
    }

    /// <summary>The farm: whether it has started, each plot's state, the tab bar, the plant tab, the harvest.</summary>
    private void FarmLines(GameScene farm)
    {
        var started = farm.IsStarted && farm.plotsArr.Length > 0 && Array.TrueForAll(farm.plotsArr, static p => p.plotState is not null);
        var state = started ? "ready" : "starting";
        if (farmState != state)
        {
            farmState = state;
            Line("farm=" + state);
        }

        if (!started)
        {
            return;
        }

        // per plot: '-' empty, 'g' growing, 'r' holding coins to collect
        for (var i = 0; i < plotMarks.Length; i++)
        {
            var plot = i < farm.plotsArr.Length ? farm.plotsArr[i] : null;
            plotMarks[i] = plot?.GetCurrentPlant() is null || plot.plotState is null ? '-'
                : plot.plotConfig is { } config && plot.plotState.PlantProfit >= config.InitialProfit ? 'r' : 'g';
        }

        var marks = new string(plotMarks);
        if (plots != marks)
        {
            plots = marks;
            Line("plots=" + marks);
        }

        if (farm.barButtons is { } tabs)
        {
            var y = tabs.AnchoredPosition.Y;
            var where = y != barY && !float.IsNaN(barY) ? "moving" : y > -GameScene.HiddenOffset / 2 ? "shown" : "hidden";
            barY = y;
            if (bar != where)
            {
                bar = where;
                Line("bar=" + where);
            }
        }

        // the milestone message stands apart from the popups: it takes no taps and closes by itself
        var message = farm.UIRoot.FindDescendant<Tillmora.Farm.MilestonePopup>(includeInactive: false) is { IsClosing: false, IsStarted: true } shown
            && !(shown.HasAnimator && shown.Animator.Current == "Open" && shown.Animator.IsPlaying);
        if (milestone != message)
        {
            milestone = message;
            Line("milestone=" + (message ? "shown" : "none"));
        }

        var tab = farm.plantTabActive ? "open" : "closed";
        if (plantTab != tab)
        {
            plantTab = tab;
            Line("plant-tab=" + tab);
        }

        if (plantCount != farm.plantBoardCount)
        {
            plantCount = farm.plantBoardCount;
            Line("plant-count=" + farm.plantBoardCount.ToString(CultureInfo.InvariantCulture));
        }

        if (harvesting != farm.isHarvesting)
        {
            harvesting = farm.isHarvesting;
            Line("harvesting=" + (farm.isHarvesting ? "true" : "false"));
        }

        // the tutorial's step and what shows of it: "tutorial=3:hand@plot:2", "tutorial=7:panel", "tutorial=5:hidden";
        // while the hand shows, where on the screen (pixels from the top left) its finger and its target are:
        // "guide-hand=231,660 target=170,505,200,150"
        // where the HUD's controls stand once it is at rest: "hud=wheel:15,1560,110,110;..." in canvas units;
        // walked a few times a second, not every frame, so the measured frames are not the trace's
        if (++hudFrames >= HudEveryFrames && farm.Hud is { IsMoving: false } hud)
        {
            hudFrames = 0;
            var boxes = string.Join(";", hud.ShownBoxes().Select(static b => string.Create(CultureInfo.InvariantCulture, $"{b.Name}:{b.Box.X:0},{b.Box.Y:0},{b.Box.Width:0},{b.Box.Height:0}")));
            if (boxes != hudBoxes)
            {
                hudBoxes = boxes;
                Line("hud=" + boxes);
            }
        }

        // the tutorial's step and what shows of it: "tutorial=3:hand@Follow", "tutorial=7:panel", "tutorial=5:hidden"
        if (GameBase.instance is { IsLive: true } game)
        {
            var tutorial = IFarmTutorial.Of(farm);
            var target = tutorial?.Hand is not null ? tutorial.HandTarget : null;
            var now = (game.GetDBGameData().TutorialStep, target, tutorial?.Panel is { ActiveInHierarchy: true });
            if (guide != now)
            {
                guide = now;
                var shows = target is not null ? "hand@" + target : now.Item3 ? "panel" : "hidden";
                Line("tutorial=" + now.TutorialStep.ToString(CultureInfo.InvariantCulture) + ":" + shows);
            }

            var where = target is not null && farm.Host is { } host ? HandOnScreen(host, tutorial!) : null;
            if (where is not null && where != guideHand)
            {
                Line("guide-hand=" + where);
            }

            guideHand = where;
        }
    }

    /// <summary>The hand's finger and its target's rectangle in window pixels.</summary>
    private static string HandOnScreen(Engine.Hosting.EngineHost host, IFarmTutorial tutorial)
    {
        var tip = host.CanvasToScreen(tutorial.Fingertip);
        var r = tutorial.TargetRect;
        var a = host.CanvasToScreen(new System.Numerics.Vector2(r.X, r.YMax));
        var b = host.CanvasToScreen(new System.Numerics.Vector2(r.XMax, r.Y));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(tip.X)},{(int)MathF.Round(tip.Y)} target={(int)MathF.Round(a.X)},{(int)MathF.Round(a.Y)},{(int)MathF.Round(b.X - a.X)},{(int)MathF.Round(b.Y - a.Y)}");
    }

    private void Line(string what) =>
        log("trace " + what + " at=" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) +
            " frame=" + Frame.ToString(CultureInfo.InvariantCulture));
}

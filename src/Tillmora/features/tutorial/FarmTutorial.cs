using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Tutorial;

/// <summary>
/// The guided first steps on one farm screen: the current step's text in a panel and a pointing hand on
/// the control that does what the step asks. A step is done when the game reports its action. Lives as
/// long as the farm screen it guides.
///
/// A step names what it points at (<see cref="GuideTargets"/>), most specific first: the crop choice's
/// first card, then the plot that opens it; the upgrade board's first button, then the tab that opens
/// the board. Whoever owns a name answers with the control, and the hand goes to the first one that
/// can be seen; when none can (a popup or a card stands over it, it has slid away), the hand waits.
///
/// A step never stands in the player's way. While it waits for coins it hides; while it waits for
/// something else (earnings for the sun, six planted plots for the truck, the first harvest for the
/// world map) its panel says what it waits for; while its control is still locked behind a level its
/// panel says which level brings it. The panel moves to another corner when the hand or its target
/// would stand under it, shows only with a text, and hides while a popup is open. The last step's text
/// comes as a message of its own, in its turn among what opens by itself.
/// </summary>
public sealed class FarmTutorial : Node, IFarmTutorial
{
    /// <summary>Coins from which a later "unlock a plot" step points at plot 2.</summary>
    public const double SecondPlotCoins = 60;

    /// <summary>Coins from which the plant steps show.</summary>
    public const double PlantStepCoins = 3;

    /// <summary>Earnings since the last harvest from which the sun step points at the sun.</summary>
    public const double SunStepEarnings = 100000;

    /// <summary>Coins the player row must hold before collecting coins can move the tutorial on.</summary>
    public const double CollectCoinsTarget = 20;

    public const float ShowDelay = 0.5f;

    /// <summary>How often the guide looks again at what its step waits for (a badge, a gate sliding in, the truck).</summary>
    public const float RefreshSeconds = 0.5f;

    /// <summary>After the sun's time the guide waits this long more: the sun sets and says what it brought.</summary>
    public const double SunsetSeconds = 3;

    /// <summary>The hand's size, and the panel's size and distance from the bottom corner it stands in.</summary>
    public static readonly Vector2 HandSize = new(130, 130);

    public static readonly Vector2 PanelSize = new(560, 170);

    public static readonly Vector2 PanelMargin = new(20, 240);

    /// <summary>How far above the bottom the panel stands in its corner while the plant tab's count buttons show: over them.</summary>
    public const float PlantTabPanelBottom = FarmScene.PlantButtonsY + ((FarmScene.PlantButtonHeight + 10) / 2) + 15;

    /// <summary>How far below the top of the screen the panel stands when both bottom corners are taken: under the HUD's top row, over the fields' edge.</summary>
    public const float PanelTop = 330f;

    private static readonly string[] Nothing = [];

    private readonly BaseScreen screen;
    private readonly GameScene farm;
    private readonly FarmHud hud;
    private GuideHand? hand;
    private string[] targets = Nothing;
    private string? stepText;
    private bool pointing;
    private bool plantTabOpen;
    private bool ended;
    private int popupsPending;
    private int showsPending;
    private float sinceRefresh;
    private Rect panelClearOf;
    private bool panelOverPlantButtons;
    private (int Step, int Kind, int Value) shownText = (-1, -1, -1);

    public FarmTutorial(GameScene farm, FarmHud hud)
        : base("Tutorial")
    {
        // the farm is the screen the guide shows on and the entry point it reports through; what it
        // points at it asks for by name
        this.farm = farm;
        screen = farm;
        this.hud = hud;
        var panel = hud.Root.AddChild(new ImageNode("GameTutorial", UiPictures.TutorialPanel) { RaycastTarget = false, Color = new Color(1, 0.97f, 0.88f, 0.95f), CornerRadius = 30f });
        PlacePanel(panel, PanelPlace.BottomRight);
        var tutor = panel.AddChild(new TextNode("Tutor", "", 36f) { Wrap = true, Color = PopupFrame.InkColour, Outline = null });
        tutor.Stretch(24, 16, 24, 16);
        panel.SetActive(false);
        Panel = panel;
    }

    public UINode? Panel { get; private set; }

    public UINode? Hand => hand?.Shown;

    /// <summary>Makes the pointing hand (before the guide starts).</summary>
    public Func<UINode> HandTemplate { get; set; } = DefaultHand;

    public string? HandTarget { get; private set; }

    public Vector2 Fingertip => hand?.Fingertip ?? Vector2.Zero;

    public Rect TargetRect => hand?.TargetRect ?? default;

    /// <summary>The layer the hand stands on.</summary>
    public GuideHand? HandLayer => hand;

    /// <summary>The step's text.</summary>
    public TextNode? Text => Panel?.Find("Tutor") as TextNode;

    /// <summary>Where the panel stands: the bottom right, unless the hand stands there.</summary>
    public PanelPlace PanelPlace { get; private set; }

    /// <summary>The names the current step points at, the first that can be seen taking the hand.</summary>
    public IReadOnlyList<string> Targets => targets;

    public TutorialAction? CurrentAction
    {
        get
        {
            if (Game is not { } game)
            {
                return null;
            }

            var list = game.Catalogue.GameData.tutorialData;
            var step = game.GetDBGameData().TutorialStep;
            return step >= 1 && step <= list.Count ? list[step - 1].Action : null;
        }
    }

    private GameBase? Game => GameContext.Of(this)?.Game;

    private GuideTargets? Names => Host is { } host ? GuideTargets.Of(host) : null;

    /// <summary>Whether a popup is open on the farm, on its way, or closed less than half a second ago: the panel waits.</summary>
    private bool Held => popupsPending > 0 || showsPending > 0 || screen.CurrentPopups.Count > 0 || screen.LoadingPopups > 0;

    /// <summary>A hand that points up with its fingertip at the top middle of its picture, and bobs toward what it points at.</summary>
    public static UINode DefaultHand()
    {
        var hand = new ImageNode("Hand", UiPictures.Hand) { RaycastTarget = false, PreserveAspect = true };
        hand.Size = HandSize;
        hand.Animator.Define("Point", static n => n.Sequence()
            .Append(n.ScaleTo(new Vector2(n.LocalScale.X * 0.85f, n.LocalScale.Y * 0.85f), 0.35f).SetEase(Ease.InOutSine))
            .Append(n.ScaleTo(n.LocalScale, 0.35f).SetEase(Ease.InOutSine))
            .SetLoops(-1));
        return hand;
    }

    protected override void Awake()
    {
        hand = AddChild(new GuideHand(() => HandTemplate()));
        var events = GameContext.Of(this)!.Events;
        events.Subscribe<FarmOpened>(this, _ => Refresh());
        events.Subscribe<CoinsChanged>(this, OnCoinsChanged);
        events.Subscribe<PlantTabChanged>(this, e =>
        {
            plantTabOpen = e.Open;
            Refresh();
        });
        events.Subscribe<PopupOpening>(this, e =>
        {
            if (ReferenceEquals(e.Screen, screen))
            {
                popupsPending++;
            }
        });
        events.Subscribe<PopupClosed>(this, e =>
        {
            if (ReferenceEquals(e.Screen, screen))
            {
                popupsPending = Math.Max(0, popupsPending - 1);
                ShowLater();
            }
        });
        events.Subscribe<TruckArrived>(this, _ => Refresh());
        events.Subscribe<HarvestStarted>(this, _ => OnHarvestStarted());
        events.Subscribe<TutorialActionReported>(this, e => Complete(e.Action));

        // nothing else reports buying plants from the plant tab: a step that asks for it ends with the purchase
        events.Subscribe<PlantsBought>(this, _ => Complete(TutorialAction.BuyPlant));
    }

    protected override void Update(float deltaTime)
    {
        if (ended)
        {
            return;
        }

        // a badge lighting up, a level gate sliding in, the truck driving up: looked at twice a second
        sinceRefresh += deltaTime;
        if (sinceRefresh >= RefreshSeconds)
        {
            sinceRefresh = 0;
            Refresh();
        }

        FollowTargets(deltaTime);
    }

    private void OnCoinsChanged(CoinsChanged change)
    {
        Refresh();

        // the step counts the home farm's coins, which live on the player row; the report goes through
        // the farm's entry point like every other, so whoever watches the farm's reports sees it too
        if (Game is { } game && game.Catalogue.GameData.tutorialData.Count >= game.GetDBGameData().TutorialStep
            && game.GetDBGameData().CurrentSC >= CollectCoinsTarget)
        {
            farm.CheckTutorial(TutorialAction.CollectCoins);
        }
    }

    /// <summary>
    /// A harvest done before the guide got to it (from the HUD, say) skips what comes before the world
    /// map: after a harvest the world map is what there is to show. The step is written with the harvest.
    /// </summary>
    private void OnHarvestStarted()
    {
        if (Game is { } game)
        {
            var player = game.GetDBGameData();
            var steps = game.Catalogue.GameData.tutorialData;
            var world = 0;
            for (var i = 0; i < steps.Count && world == 0; i++)
            {
                world = steps[i].Action == TutorialAction.OpenWorldMap ? i + 1 : 0;
            }

            if (world > 0 && player.TutorialStep < world)
            {
                game.UpdateTutorStep(world);
                game.UpdateGameData(player);
            }
        }

        EndForThisFarm();
    }

    /// <summary>A harvest ends the guide on this screen: the farm comes back with a fresh one.</summary>
    private void EndForThisFarm()
    {
        ended = true;
        targets = Nothing;
        stepText = null;
        if (Panel is not null)
        {
            Destroy(Panel);
            Panel = null;
        }

        hand?.Hide();
        HandTarget = null;
    }

    /// <summary>
    /// Works out what the current step shows: the names it points at and its text, or the text it waits
    /// with, or nothing. The hand and the panel follow on every frame.
    /// </summary>
    public void Refresh()
    {
        if (ended || Game is not { } game || game.Catalogue is null || Names is not { } names)
        {
            return;
        }

        var list = game.Catalogue.GameData.tutorialData;
        var step = game.GetDBGameData().TutorialStep;
        if (list.Count < step || step < 1)
        {
            EndForThisFarm();
            return;
        }

        var entry = list[step - 1];
        var coins = game.GetCurrentSC();
        switch (entry.Action)
        {
            case TutorialAction.UnlockPlot when step == 1:
                Point(game, step, [GuideTargets.CropChoiceFirst, GuideTargets.Plot(1)]);
                break;
            case TutorialAction.UnlockPlot:
                if (coins < SecondPlotCoins)
                {
                    ShowNothing();
                }
                else if (names.Owner(GuideTargets.Plot(2)) is Plot { } second && second.GetCurrentPlant() is not null)
                {
                    // planted already (before the guide got here): the step is done
                    Complete(TutorialAction.UnlockPlot);
                }
                else
                {
                    Point(game, step, [GuideTargets.CropChoiceFirst, GuideTargets.Plot(2)]);
                }

                break;
            case TutorialAction.CollectCoins:
                Point(game, step, [GuideTargets.Plot(1)]);
                break;
            case TutorialAction.BuyPlant:
                if (coins < PlantStepCoins)
                {
                    ShowNothing();
                }
                else
                {
                    Point(game, step, [GuideTargets.Tab(BottomButtons.PlantTab)]);
                }

                break;
            case TutorialAction.PlantMore:
                if (coins < PlantStepCoins)
                {
                    ShowNothing();
                }
                else
                {
                    Point(game, step, [plantTabOpen ? GuideTargets.PlotBoard(1) : GuideTargets.Tab(BottomButtons.PlantTab)]);
                }

                break;
            case TutorialAction.Shopping:
                var upgrades = GuideTargets.Tab(BottomButtons.UpgradeTab);
                if (LockedLevel(game, names.Find(upgrades)) is null && names.Find(GuideTargets.TabBadge(BottomButtons.UpgradeTab)) is not { ActiveSelf: true })
                {
                    // nothing to buy yet: the badge lights up once the coins reach an upgrade. The plant
                    // step leaves the plant tab open, where a tap buys instead of collecting: the way
                    // back to the coins is shown then. A board opened all the same gets its hand while
                    // the coins reach its first card
                    if (plantTabOpen && entry.Waiting.Length > 0)
                    {
                        Point(game, step, [GuideTargets.UpgradeFirstBuy, GuideTargets.Tab(BottomButtons.FarmTab)], entry.Waiting);
                    }
                    else
                    {
                        Point(game, step, [GuideTargets.UpgradeFirstBuy]);
                    }
                }
                else
                {
                    Point(game, step, [GuideTargets.UpgradeFirstBuy, upgrades]);
                }

                break;
            case TutorialAction.ActiveRainny:
                if (Raining(game))
                {
                    // it rains already (the shop's special rain, say): what the step asks for is there
                    Complete(TutorialAction.ActiveRainny);
                }
                else
                {
                    Point(game, step, [GuideTargets.RainAd, GuideTargets.Rain]);
                }

                break;
            case TutorialAction.ActiveSunny:
                if (LockedLevel(game, names.Find(GuideTargets.Sun)) is null && game.GetSessionEarningSC() < SunStepEarnings)
                {
                    ShowWaiting(step, entry.Waiting, 1, SunStepEarnings);
                }
                else
                {
                    Point(game, step, [GuideTargets.SunAd, GuideTargets.Sun]);
                }

                break;
            case TutorialAction.HarvestFarm:
                if (PlantedPlots(names) <= GameScene.TruckAfterPlots)
                {
                    ShowWaiting(step, entry.Waiting, 1, GameScene.TruckAfterPlots + 1);
                }
                else
                {
                    // while the truck is on its way its button is not there: nothing shows
                    Point(game, step, [GuideTargets.Harvest]);
                }

                break;
            case TutorialAction.OpenWorldMap:
                if (game.GetDBGameData().HarvestsDone > 0)
                {
                    Point(game, step, [GuideTargets.World]);
                }
                else
                {
                    ShowWaiting(step, entry.Waiting, 1, 0);
                }

                break;
            default:
                // the guide is over (TutorDone): its last words came as a message of their own
                ShowNothing();
                break;
        }
    }

    /// <summary>The step shows nothing now.</summary>
    private void ShowNothing()
    {
        targets = Nothing;
        stepText = null;
        pointing = false;
    }

    /// <summary>Points at the first of the named controls that can be seen, or, while they are locked behind a level, says which.</summary>
    private void Point(GameBase game, int step, string[] names, string? text = null)
    {
        var registry = Names!;
        foreach (var name in names)
        {
            if (LockedLevel(game, registry.Find(name)) is { } level)
            {
                ShowWaiting(step, game.Catalogue.GameData.tutorialData[step - 1].Locked, 2, level);
                return;
            }
        }

        targets = names;
        pointing = true;
        stepText = text ?? game.Catalogue.GameData.tutorialData[step - 1].Description;
        shownText = (step, 0, 0);
    }

    /// <summary>Shows a text while the step waits ("{0}" is the amount or level it waits for), without a hand; nothing without a text.</summary>
    private void ShowWaiting(int step, string text, int kind, double value)
    {
        targets = Nothing;
        pointing = false;
        if (string.IsNullOrEmpty(text))
        {
            stepText = null;
            return;
        }

        var key = (step, kind, (int)Math.Min(int.MaxValue, value));
        if (shownText != key || stepText is null)
        {
            shownText = key;
            stepText = string.Format(CultureInfo.InvariantCulture, text, kind == 1 && value >= 1000 ? GameBase.NumberFormatted(value) : value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Whether a message (a level-up, an achievement) is about to take the clear screen: the guide keeps
    /// quiet until it has had its turn, so it never points at what the message is about to cover.
    /// </summary>
    private bool MessageDue() => screen.IsClear && screen.Host is { } host && ScreenAttention.Of(host).HasDue(screen);

    /// <summary>
    /// Puts the hand on the first named control that can be seen (or takes it away), and the panel with
    /// the step's text where neither the hand nor its target stands under it.
    /// </summary>
    private void FollowTargets(float deltaTime)
    {
        var quiet = SunShines() || MessageDue();
        UINode? target = null;
        string? name = null;
        if (!quiet && Names is { } registry)
        {
            foreach (var n in targets)
            {
                if (registry.Find(n) is { } node && hand!.Follow(node, Panel, deltaTime))
                {
                    target = node;
                    name = n;
                    break;
                }
            }
        }

        if (target is null)
        {
            hand?.Hide();
        }

        HandTarget = name;
        if (Panel is not { } panel)
        {
            return;
        }

        var show = !quiet && !Held && !string.IsNullOrEmpty(stepText) && (!pointing || target is not null);
        if (!show)
        {
            panel.SetActive(false);
            return;
        }

        if (Text is { } t && t.Text != stepText)
        {
            t.Text = stepText!;
        }

        // bottom right; bottom left when the hand or its target stands there; at the top, over the
        // fields' edge, when they stand in both (a tab in the middle of the bar)
        var clearOf = target is not null ? Union(hand!.TargetRect, hand.Box) : default;
        if (!panel.ActiveSelf || clearOf != panelClearOf || plantTabOpen != panelOverPlantButtons)
        {
            panelClearOf = clearOf;
            panelOverPlantButtons = plantTabOpen;
            PlacePanel(panel, PanelPlace.BottomRight);
            if (target is not null && Under(panel, clearOf))
            {
                PlacePanel(panel, PanelPlace.BottomLeft);
                if (Under(panel, clearOf))
                {
                    PlacePanel(panel, PanelPlace.Top);
                }
            }
        }

        panel.SetActive(true);
    }

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static bool Under(UINode panel, Rect r)
    {
        var p = GuideHand.OnCanvas(panel);
        return r.X < p.XMax && p.X < r.XMax && r.Y < p.YMax && p.Y < r.YMax;
    }

    /// <summary>The level that brings a control the HUD keeps off screen until then, or null when it is there.</summary>
    private int? LockedLevel(GameBase game, UINode? control)
    {
        if (control is null)
        {
            return null;
        }

        var level = game.GetDBGameData().PlayerLevel;
        int? locked = null;
        foreach (var gate in hud.Gates)
        {
            if (gate.Level > level && gate.Node() is { } node && IsWithin(control, node))
            {
                locked = Math.Max(locked ?? 0, gate.Level);
            }
        }

        return locked;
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

    /// <summary>How many of the farm's plots grow something, as the plots answer for their names.</summary>
    private static int PlantedPlots(GuideTargets names)
    {
        var n = 0;
        for (var i = 1; names.Owner(GuideTargets.Plot(i)) is Plot plot; i++)
        {
            if (plot.GetCurrentPlant() is not null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether rain falls on the current farm (the rain's own, or the shop's special rain).</summary>
    private static bool Raining(GameBase game)
    {
        var area = game.GetDBAreaGameData();
        var now = game.CurrentTime();
        return SecondsLeft(area.WeatherCloudTime, now) > 0 || SecondsLeft(area.ShopSpecialRainTime, now) > 0;
    }

    /// <summary>While the sun shines (and sets) the interface steps aside, and the guide with it.</summary>
    private bool SunShines() =>
        Game is { IsLive: true } game && SecondsLeft(game.GetDBAreaGameData().WeatherSunTime, game.CurrentTime()) > -SunsetSeconds;

    private static double SecondsLeft(long end, long now) =>
        end == SaveTime.NotSet ? double.NegativeInfinity : (SaveTime.FromSave(end) - SaveTime.FromSave(now)).TotalSeconds;

    /// <summary>Puts the panel in its place; in a bottom corner it stands above the plant tab's count buttons while they show.</summary>
    private void PlacePanel(UINode panel, PanelPlace place)
    {
        PanelPlace = place;
        var margin = plantTabOpen ? new Vector2(PanelMargin.X, PlantTabPanelBottom) : PanelMargin;
        switch (place)
        {
            case PanelPlace.BottomLeft:
                panel.Place(Vector2.Zero, margin, PanelSize, Vector2.Zero);
                break;
            case PanelPlace.Top:
                panel.Place(new Vector2(0.5f, 1), new Vector2(0, -PanelTop), PanelSize, new Vector2(0.5f, 1));
                break;
            default:
                panel.Place(new Vector2(1, 0), new Vector2(-margin.X, margin.Y), PanelSize, new Vector2(1, 0));
                break;
        }
    }

    /// <summary>Completes the current step when it asked for this action, and shows the next one.</summary>
    public void Complete(TutorialAction action)
    {
        if (Game is not { } game)
        {
            return;
        }

        var list = game.Catalogue.GameData.tutorialData;
        var player = game.GetDBGameData();
        var s = player.TutorialStep;
        if (s < 1 || list.Count < s || list[s - 1].Action != action)
        {
            return;
        }

        AnalyticsService.Live?.LogCompleteTutorial(s);
        game.UpdateTutorStep(s + 1);
        ShowNothing();
        shownText = (-1, -1, -1);
        if (list.Count >= s + 1 && list[s].Action == TutorialAction.ActiveRainny && Raining(game))
        {
            game.UpdateTutorStep(s + 2);
        }

        // the step lives on the player row: mark it for the next flush
        game.UpdateGameData(player);

        switch (s + 1)
        {
            case 3:
                game.UpdateExp(70);
                break;
            case 4:
            case 6:
                game.UpdateExp(100);
                break;
        }

        if (player.TutorialStep >= 1 && player.TutorialStep <= list.Count && list[player.TutorialStep - 1].Action == TutorialAction.TutorDone && Host is { } host)
        {
            GuideFarewellPopup.Ask(host);
        }

        // the next step shows at once (or waits for the popup that is open)
        Refresh();
    }

    /// <summary>Holds the panel back for half a second after a popup closed.</summary>
    public void ShowLater()
    {
        if (Host is not null && ActiveInHierarchy && !IsDestroying)
        {
            showsPending++;
            StartRoutine(DelayedShow());
        }
    }

    private IEnumerator DelayedShow()
    {
        yield return Wait.Seconds(ShowDelay);
        showsPending = Math.Max(0, showsPending - 1);
        Refresh();
    }
}

/// <summary>Where the tutorial's panel stands on the farm.</summary>
public enum PanelPlace
{
    BottomRight,
    BottomLeft,
    Top,
}

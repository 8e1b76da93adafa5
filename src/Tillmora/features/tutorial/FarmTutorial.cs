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
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Tutorial;

/// <summary>
/// The guided first steps on one farm screen: the current step's text in a panel and a pointing hand on
/// the control that does what the step asks, shown when the step's condition holds. A step is done when
/// the game reports its action. Lives as long as the farm screen it guides.
///
/// A step never stands in the player's way. While it waits for coins it hides; while it waits for
/// something else (earnings for the sun, six planted plots for the truck, the first harvest for the
/// world map) its panel says what it waits for; while its control is still locked behind a level its
/// panel says which level brings it. The hand points at its control from outside (its fingertip on the
/// control's edge), so it never covers what it points at, and the panel moves to the other side of the
/// screen when the hand would stand under it. The panel shows only with a text.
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

    /// <summary>The hand's size, and the panel's size and distance from the bottom corner it stands in.</summary>
    public static readonly Vector2 HandSize = new(130, 130);

    public static readonly Vector2 PanelSize = new(560, 170);

    public static readonly Vector2 PanelMargin = new(20, 240);

    /// <summary>How far below the top of the screen the panel stands when both bottom corners are taken: under the HUD's top row, over the fields' edge.</summary>
    public const float PanelTop = 330f;

    private readonly GameScene farm;
    private readonly FarmHud hud;
    private Node? handHolder;
    private Vector2 handOffset;
    private int popupsPending;
    private int showsPending;
    private float sinceRefresh;
    private (int Step, int Kind, int Value) shownText = (-1, -1, -1);

    public FarmTutorial(GameScene farm, FarmHud hud)
        : base("Tutorial")
    {
        this.farm = farm;
        this.hud = hud;
        var panel = hud.Root.AddChild(new ImageNode("GameTutorial", UiPictures.TutorialPanel) { RaycastTarget = false, Color = new Color(1, 0.97f, 0.88f, 0.95f), CornerRadius = 30f });
        PlacePanel(panel, PanelPlace.BottomRight);
        var tutor = panel.AddChild(new TextNode("Tutor", "", 36f) { Wrap = true, Color = PopupFrame.InkColour, Outline = null });
        tutor.Stretch(24, 16, 24, 16);
        panel.SetActive(false);
        Panel = panel;
    }

    public UINode? Panel { get; private set; }

    public UINode? Hand { get; private set; }

    public Func<UINode> HandTemplate { get; set; } = DefaultHand;

    /// <summary>The step's text.</summary>
    public TextNode? Text => Panel?.Find("Tutor") as TextNode;

    /// <summary>Where the panel stands: the bottom right, unless the hand stands there.</summary>
    public PanelPlace PanelPlace { get; private set; }

    public TutorialAction? CurrentAction
    {
        get
        {
            if (Game is not { } game)
            {
                return null;
            }

            var list = game.gameData.tutorialData;
            var step = game.GetDBGameData().TutorialStep;
            return step >= 1 && step <= list.Count ? list[step - 1].Action : null;
        }
    }

    private GameBase? Game => GameContext.Of(this)?.Game;

    /// <summary>Whether a popup is open on the farm, on its way, or closed less than half a second ago: the guide waits.</summary>
    private bool Held => popupsPending > 0 || showsPending > 0 || farm.CurrentPopups.Count > 0;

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
        var events = GameContext.Of(this)!.Events;
        events.Subscribe<FarmOpened>(this, e => Show(true));
        events.Subscribe<CoinsChanged>(this, OnCoinsChanged);
        events.Subscribe<PlantTabChanged>(this, _ => Show(true));
        events.Subscribe<PopupOpening>(this, e =>
        {
            if (ReferenceEquals(e.Screen, farm))
            {
                popupsPending++;
                Show(false);
            }
        });
        events.Subscribe<PopupClosed>(this, e =>
        {
            if (!ReferenceEquals(e.Screen, farm))
            {
                return;
            }

            popupsPending = Math.Max(0, popupsPending - 1);

            // the sun hides the guide while it shines; its popup closing brings nothing back by itself
            if (e.Popup.Name != "SunPopup")
            {
                ShowLater();
            }
        });
        events.Subscribe<TruckArrived>(this, _ =>
        {
            if (CurrentAction == TutorialAction.HarvestFarm)
            {
                Show(true);
            }
        });
        events.Subscribe<HarvestStarted>(this, _ => EndForThisFarm());
        events.Subscribe<TutorialActionReported>(this, e => Complete(e.Action));

        // nothing else reports buying plants from the plant tab: a step that asks for it ends with the purchase
        events.Subscribe<PlantsBought>(this, _ => Complete(TutorialAction.BuyPlant));
    }

    protected override void Update(float deltaTime)
    {
        // a badge lighting up, a level gate sliding in, the truck driving up: looked at twice a second
        sinceRefresh += deltaTime;
        if (sinceRefresh >= RefreshSeconds)
        {
            sinceRefresh = 0;
            if (!Held && Panel is not null)
            {
                Show(true);
            }
        }
    }

    private void OnCoinsChanged(CoinsChanged change)
    {
        Show(true);

        // the step counts the home farm's coins, which live on the player row; the report goes through
        // the farm like every other, so whoever watches the farm's reports sees it too
        if (Game is { } game && game.gameData.tutorialData.Count >= game.GetDBGameData().TutorialStep
            && game.GetDBGameData().CurrentSC >= CollectCoinsTarget)
        {
            farm.CheckTutorial(TutorialAction.CollectCoins);
        }
    }

    /// <summary>A harvest ends the guide on this screen: the farm comes back with a fresh one.</summary>
    private void EndForThisFarm()
    {
        if (Panel is not null)
        {
            Destroy(Panel);
            Panel = null;
        }

        RemoveHand();
    }

    /// <summary>
    /// Shows the current step (its hand and panel) when active and its condition holds, else hides it.
    /// Nothing shows while a popup is open or on its way, while the sun shines or the truck takes the
    /// harvest.
    /// </summary>
    public void Show(bool active)
    {
        if (Game is not { } game || game.gameData is null)
        {
            return;
        }

        var list = game.gameData.tutorialData;
        var step = game.GetDBGameData().TutorialStep;
        if (list.Count < step || step < 1)
        {
            EndForThisFarm();
            return;
        }

        if (!active || Held || farm.IsSunShown || farm.isHarvesting)
        {
            Hide();
            return;
        }

        var entry = list[step - 1];
        var coins = game.GetCurrentSC();
        switch (entry.Action)
        {
            case TutorialAction.UnlockPlot when step == 1:
                Point(game, step, PlotNo(1)?.overlay);
                break;
            case TutorialAction.UnlockPlot:
                if (coins < SecondPlotCoins)
                {
                    Hide();
                }
                else if (PlotNo(2) is { } second && second.GetCurrentPlant() is not null)
                {
                    // planted already (before the guide got here): the step is done
                    Complete(TutorialAction.UnlockPlot);
                }
                else
                {
                    Point(game, step, PlotNo(2)?.overlay);
                }

                break;
            case TutorialAction.CollectCoins:
                Point(game, step, PlotNo(1)?.overlay);
                break;
            case TutorialAction.BuyPlant:
                if (coins < PlantStepCoins)
                {
                    Hide();
                }
                else
                {
                    Point(game, step, farm.barButtons?.Tab(BottomButtons.PlantTab));
                }

                break;
            case TutorialAction.PlantMore:
                if (coins < PlantStepCoins)
                {
                    Hide();
                }
                else
                {
                    Point(game, step, farm.plantTabActive ? PlotNo(1)?.plantBoard : farm.barButtons?.Tab(BottomButtons.PlantTab));
                }

                break;
            case TutorialAction.Shopping:
                if (farm.barButtons is { } bar && LockedLevel(game, bar.Tab(BottomButtons.UpgradeTab)) is null && !bar.BadgeShown(BottomButtons.UpgradeTab))
                {
                    // nothing to buy yet: the badge lights up once the coins reach an upgrade. The plant
                    // step leaves the plant tab open, where a tap buys instead of collecting: the way
                    // back to the coins is shown then
                    if (farm.plantTabActive && entry.Waiting.Length > 0)
                    {
                        Point(game, step, bar.Tab(BottomButtons.FarmTab), entry.Waiting);
                    }
                    else
                    {
                        Hide();
                    }
                }
                else
                {
                    Point(game, step, farm.barButtons?.Tab(BottomButtons.UpgradeTab));
                }

                break;
            case TutorialAction.ActiveRainny:
                if (farm.IsRainShown)
                {
                    // it rains already (the shop's special rain, say): what the step asks for is there
                    Complete(TutorialAction.ActiveRainny);
                }
                else
                {
                    Point(game, step, farm.rain);
                }

                break;
            case TutorialAction.ActiveSunny:
                if (LockedLevel(game, farm.sun) is null && game.GetSessionEarningSC() < SunStepEarnings)
                {
                    ShowWaiting(step, entry.Waiting, 1, SunStepEarnings);
                }
                else
                {
                    Point(game, step, farm.sun);
                }

                break;
            case TutorialAction.HarvestFarm:
                if (farm.GetTotalPlotWithPlant() <= GameScene.TruckAfterPlots)
                {
                    ShowWaiting(step, entry.Waiting, 1, GameScene.TruckAfterPlots + 1);
                }
                else if (farm.truck is { } t && t.ActiveSelf && t.canvas.ActiveSelf)
                {
                    Point(game, step, t.follow);
                }
                else
                {
                    // the truck is on its way
                    Hide();
                }

                break;
            case TutorialAction.OpenWorldMap:
                if (game.GetDBGameData().HarvestsDone > 0)
                {
                    Point(game, step, farm.worldWidget);
                }
                else
                {
                    ShowWaiting(step, entry.Waiting, 1, 0);
                }

                break;
            default:
                // the guide is over (TutorDone): nothing to point at, and no empty panel left standing
                Hide();
                break;
        }

        Plot? PlotNo(int n)
        {
            foreach (var p in farm.Plots)
            {
                if (p.PlotNumber == n)
                {
                    return p;
                }
            }

            return null;
        }
    }

    /// <summary>Points at a control, or, while it is not there yet, says what brings it (or hides).</summary>
    private void Point(GameBase game, int step, Node? holder, string? text = null)
    {
        if (holder is UINode control && LockedLevel(game, control) is { } level)
        {
            ShowWaiting(step, game.gameData.tutorialData[step - 1].Locked, 2, level);
            return;
        }

        if (holder is null || !holder.ActiveInHierarchy)
        {
            Hide();
            return;
        }

        PointAt(step, holder, 0, 0);
        if (text is not null)
        {
            SetText(text);
        }

        if (Panel is not null)
        {
            // bottom right; bottom left when the hand stands there; at the top, over the fields' edge,
            // when it stands in both (a tab in the middle of the bar)
            PlacePanel(Panel, PanelPlace.BottomRight);
            if (HandUnder(Panel))
            {
                PlacePanel(Panel, PanelPlace.BottomLeft);
                if (HandUnder(Panel))
                {
                    PlacePanel(Panel, PanelPlace.Top);
                }
            }

            Panel.SetActive(!string.IsNullOrEmpty(Text?.Text));
        }
    }

    /// <summary>Shows a text while the step waits ("{0}" is the amount or level it waits for), without a hand; hides without a text.</summary>
    private void ShowWaiting(int step, string text, int kind, double value)
    {
        RemoveHand();
        if (string.IsNullOrEmpty(text) || Panel is null)
        {
            Hide();
            return;
        }

        var key = (step, kind, (int)Math.Min(int.MaxValue, value));
        if (shownText != key)
        {
            shownText = key;
            SetText(string.Format(CultureInfo.InvariantCulture, text, kind == 1 && value >= 1000 ? GameBase.NumberFormatted(value) : value.ToString(CultureInfo.InvariantCulture)));
        }

        PlacePanel(Panel, PanelPlace.BottomRight);
        Panel.SetActive(true);
    }

    /// <summary>Hides the panel, and the hand unless it stands in a popup (the crop choice and the upgrade board place their own).</summary>
    private void Hide()
    {
        Panel?.SetActive(false);
        if (Hand is null || Hand.IsDestroyed || Hand.FindAncestor<Popup>() is null)
        {
            RemoveHand();
        }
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

    /// <summary>
    /// Puts the hand on a control with an offset and shows the step's text. The hand points at the
    /// control from outside: from below with its finger up, or from above with its finger down for the
    /// controls at the bottom of the screen (the tab bar), an upgrade card's buy button and the truck's
    /// harvest button. The offset moves the fingertip from the middle of that edge.
    /// </summary>
    public void PointAt(int step, Node holder, float deltaX, float deltaY)
    {
        var list = Game?.gameData.tutorialData;
        if (list is null || list.Count < step || step < 1)
        {
            SetText("");
            Panel?.SetActive(false);
            return;
        }

        SetText(list[step - 1].Description);
        shownText = (step, 0, 0);

        // the same hand on the same control stays where it is rather than starting over
        var offset = new Vector2(deltaX, deltaY);
        if (Hand is { IsDestroyed: false, IsDestroying: false } && ReferenceEquals(handHolder, holder) && handOffset == offset)
        {
            return;
        }

        RemoveHand();
        if (holder.Find("PlantItem") is { ActiveSelf: true } || (holder.Parent?.Parent is Plot plot && plot.plantBoard.ActiveSelf && !ReferenceEquals(holder, plot.plantBoard)))
        {
            // no hand over an open buy-more board
            return;
        }

        var hand = HandTemplate();
        holder.AddChild(hand);
        var size = hand.SizeDelta == Vector2.Zero ? HandSize : hand.SizeDelta;
        hand.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 1f));

        var (target, fromAbove, mirrored) = HowToPoint(holder);
        var rect = RectIn(holder, target);
        var tip = fromAbove ? new Vector2(rect.X + (rect.Width / 2), rect.YMax) : new Vector2(rect.X + (rect.Width / 2), rect.Y);
        hand.LocalPosition = tip + offset;
        hand.LocalRotation = fromAbove ? 180f : 0f;
        hand.LocalScale = new Vector2(mirrored ? -1 : 1, 1);
        hand.Animator.Play("Point");
        Hand = hand;
        handHolder = holder;
        handOffset = offset;
    }

    /// <summary>What on the holder the hand points at, from which side, and whether it is mirrored.</summary>
    private (UINode Target, bool FromAbove, bool Mirrored) HowToPoint(Node holder)
    {
        var control = (UINode)holder;
        if (holder.Find("UnlockInfo") is UINode)
        {
            // a plot: from below its ground, whatever it shows
            return (control, false, true);
        }

        if (holder.FindAncestor<BottomButtons>() is not null)
        {
            return (control, true, true);
        }

        if (holder.FindAncestor<UpgradeItem>() is { } card)
        {
            // the buy button at the card's foot; the row of cards is cut off below it
            return (card.buyButton, true, false);
        }

        if (holder.Find("HarvestButton") is UINode harvest)
        {
            // the truck's harvest button stands on the truck: from above, between it and the plots
            return (harvest, true, false);
        }

        return (control, false, ReferenceEquals(holder, farm.worldWidget));
    }

    /// <summary>A node's rectangle in the space of one of its ancestors (the bounds of its corners).</summary>
    private static Rect RectIn(Node holder, UINode target)
    {
        var r = target.LocalRect;
        if (ReferenceEquals(holder, target))
        {
            return r;
        }

        var m = Matrix3x2.Identity;
        for (Node? n = target; n is not null && !ReferenceEquals(n, holder); n = n.Parent)
        {
            m *= n.LocalMatrix;
        }

        return Bounds(r, m);
    }

    /// <summary>A node's rectangle on its canvas: canvases all span the screen in the same units.</summary>
    public static Rect OnCanvas(UINode node)
    {
        var m = Matrix3x2.Identity;
        for (Node? n = node; n is not null && n is not CanvasNode; n = n.Parent)
        {
            m *= n.LocalMatrix;
        }

        return Bounds(node.LocalRect, m);
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Whether the hand on the farm stands under the panel where it is now.</summary>
    private bool HandUnder(UINode panel)
    {
        if (Hand is not { IsDestroyed: false } hand || hand.FindAncestor<Popup>() is not null)
        {
            return false;
        }

        var h = OnCanvas(hand);
        var p = OnCanvas(panel);
        return h.X < p.XMax && p.X < h.XMax && h.Y < p.YMax && p.Y < h.YMax;
    }

    /// <summary>Puts the panel in its place.</summary>
    private void PlacePanel(UINode panel, PanelPlace place)
    {
        PanelPlace = place;
        switch (place)
        {
            case PanelPlace.BottomLeft:
                panel.Place(Vector2.Zero, PanelMargin, PanelSize, Vector2.Zero);
                break;
            case PanelPlace.Top:
                panel.Place(new Vector2(0.5f, 1), new Vector2(0, -PanelTop), PanelSize, new Vector2(0.5f, 1));
                break;
            default:
                panel.Place(new Vector2(1, 0), new Vector2(-PanelMargin.X, PanelMargin.Y), PanelSize, new Vector2(1, 0));
                break;
        }
    }

    private void SetText(string text)
    {
        if (Text is { } t)
        {
            t.Text = text;
        }
    }

    /// <summary>Completes the current step when it asked for this action, and shows the next one.</summary>
    public void Complete(TutorialAction action)
    {
        if (Game is not { } game)
        {
            return;
        }

        var list = game.gameData.tutorialData;
        var player = game.GetDBGameData();
        var s = player.TutorialStep;
        if (s < 1 || list.Count < s || list[s - 1].Action != action)
        {
            return;
        }

        AnalyticsService.Live?.LogCompleteTutorial(s);
        game.UpdateTutorStep(s + 1);
        RemoveHand();
        SetText("");
        shownText = (-1, -1, -1);
        if (list.Count >= s + 1 && list[s].Action == TutorialAction.ActiveRainny && farm.IsRainShown)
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

        // the next step shows at once (or waits for the popup that is open)
        Show(true);
    }

    /// <summary>Takes the hand away.</summary>
    public void RemoveHand()
    {
        if (Hand is not null)
        {
            Destroy(Hand);
            Hand = null;
        }

        handHolder = null;
    }

    /// <summary>Shows the step again half a second after a popup closed.</summary>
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
        Show(true);
    }
}

/// <summary>Where the tutorial's panel stands on the farm.</summary>
public enum PanelPlace
{
    BottomRight,
    BottomLeft,
    Top,
}

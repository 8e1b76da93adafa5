using System.Collections;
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

    private readonly GameScene farm;
    private Node? handHolder;
    private Vector2 handOffset;

    public FarmTutorial(GameScene farm, FarmHud hud)
        : base("Tutorial")
    {
        this.farm = farm;
        var panel = hud.Root.AddChild(new ImageNode("GameTutorial", UiPictures.TutorialPanel) { RaycastTarget = false, Color = new Color(1, 0.97f, 0.88f, 0.95f), CornerRadius = 30f });
        panel.Place(new Vector2(1, 0), new Vector2(-20, 240), new Vector2(560, 170), new Vector2(1, 0));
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

    /// <summary>A hand that bobs toward what it points at.</summary>
    public static UINode DefaultHand()
    {
        var hand = new ImageNode("Hand", UiPictures.Hand) { RaycastTarget = false, PreserveAspect = true };
        hand.Size = new Vector2(130, 130);
        hand.Animator.Define("Point", static n => n.Sequence()
            .Append(n.ScaleTo(new Vector2(n.LocalScale.X * 0.85f, 0.85f), 0.35f).SetEase(Ease.InOutSine))
            .Append(n.ScaleTo(new Vector2(n.LocalScale.X, 1f), 0.35f).SetEase(Ease.InOutSine))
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
                Show(false);
            }
        });
        events.Subscribe<PopupClosed>(this, e =>
        {
            // the sun hides the guide while it shines; its popup closing must not bring it back
            if (ReferenceEquals(e.Screen, farm) && e.Popup.Name != "SunPopup")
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

    /// <summary>Shows the current step (its hand and panel) when active and its condition holds, else hides it.</summary>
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

        // nothing is pointed at while the sun shines or the truck takes the harvest
        var show = active && !farm.IsSunShown && !farm.isHarvesting;
        var coins = game.GetCurrentSC();
        var plots = farm.Plots;
        Plot? PlotNo(int n)
        {
            foreach (var p in plots)
            {
                if (p.PlotNumber == n)
                {
                    return p;
                }
            }

            return null;
        }

        switch (list[step - 1].Action)
        {
            case TutorialAction.UnlockPlot when step == 1:
                Point(PlotNo(1)?.overlay, 0, 0);
                break;
            case TutorialAction.UnlockPlot:
                if (coins < SecondPlotCoins)
                {
                    show = false;
                    break;
                }

                if (PlotNo(2) is { } second && second.GetCurrentPlant() is not null)
                {
                    Complete(TutorialAction.UnlockPlot);
                    return;
                }

                Point(PlotNo(2)?.overlay, 0, 0);
                break;
            case TutorialAction.CollectCoins:
                Point(PlotNo(1)?.overlay, 0, 0);
                break;
            case TutorialAction.BuyPlant:
                if (coins < PlantStepCoins)
                {
                    show = false;
                    break;
                }

                Point(farm.barButtons?.Tab(3), 0, 0);
                break;
            case TutorialAction.PlantMore:
                if (coins < PlantStepCoins)
                {
                    show = false;
                    break;
                }

                if (farm.plantTabActive)
                {
                    Point(PlotNo(1)?.plantBoard, 30, 50);
                }
                else
                {
                    Point(farm.barButtons?.Tab(3), 0, 40);
                }

                break;
            case TutorialAction.Shopping:
                if (farm.barButtons?.Tab(1) is { ChildCount: > 3 } upgradeTab && upgradeTab.GetChild(3).ActiveSelf)
                {
                    Point(upgradeTab, 0, 40);
                }
                else
                {
                    show = false;
                }

                break;
            case TutorialAction.ActiveRainny:
                if (!farm.IsRainShown)
                {
                    Point(farm.weatherWidget?.Find("Container/Cloud"), 0, 0);
                }

                break;
            case TutorialAction.ActiveSunny:
                if (game.GetSessionEarningSC() >= SunStepEarnings)
                {
                    Point(farm.weatherWidget?.Find("Container/Sun"), 0, 0);
                }

                break;
            case TutorialAction.HarvestFarm:
                if (farm.GetTotalPlotWithPlant() >= GameScene.TruckAfterPlots + 1 && farm.truck is { } t && t.ActiveSelf && t.canvas.ActiveSelf)
                {
                    Point(t.follow, 0, 0);
                }

                break;
            case TutorialAction.OpenWorldMap:
                if (game.GetDBGameData().HarvestsDone > 0)
                {
                    Point(farm.worldWidget, 0, 0);
                }

                break;
            case TutorialAction.TutorDone:
                // the guide is over: nothing to point at, and no empty panel left standing
                show = false;
                break;
        }

        Panel?.SetActive(show);
        if (!show)
        {
            RemoveHand();
        }

        void Point(Node? holder, float dx, float dy)
        {
            if (holder is not null && show)
            {
                PointAt(step, holder, dx, dy);
            }
        }
    }

    /// <summary>Puts the hand on a control with an offset and shows the step's text.</summary>
    public void PointAt(int step, Node holder, float deltaX, float deltaY)
    {
        var list = Game?.gameData.tutorialData;
        if (list is null || list.Count < step || step < 1)
        {
            SetText("");
            return;
        }

        // the same hand on the same control stays where it is rather than starting over
        var offset = new Vector2(deltaX, deltaY);
        if (Hand is { IsDestroyed: false, IsDestroying: false } && ReferenceEquals(handHolder, holder) && handOffset == offset)
        {
            SetText(list[step - 1].Description);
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
        hand.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, hand.SizeDelta == Vector2.Zero ? new Vector2(130, 130) : hand.SizeDelta);
        if (holder.Find("UnlockInfo") is UINode unlockInfo)
        {
            hand.AnchoredPosition = unlockInfo.AnchoredPosition;
            hand.LocalScale = new Vector2(-1, 1);
        }
        else if (holder.FindAncestor<BottomButtons>() is not null)
        {
            hand.AnchoredPosition += new Vector2(0, 80);
            hand.LocalScale = new Vector2(-1, 1);
        }
        else if (InsideUpgradeCard(holder))
        {
            hand.AnchoredPosition += new Vector2(-30, -130);
            hand.LocalScale = Vector2.One;
        }
        else if (ReferenceEquals(holder, farm.worldWidget))
        {
            hand.LocalScale = new Vector2(-1, 1);
        }

        hand.AnchoredPosition += offset;
        hand.Animator.Play("Point");
        Hand = hand;
        handHolder = holder;
        handOffset = offset;
        SetText(list[step - 1].Description);
    }

    private static bool InsideUpgradeCard(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.Name.StartsWith("UpgradeItem", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void SetText(string text)
    {
        if (Text is { } t)
        {
            t.Text = text;
        }
    }

    /// <summary>Completes the current step when it asked for this action.</summary>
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
            StartRoutine(DelayedShow());
        }
    }

    private IEnumerator DelayedShow()
    {
        yield return Wait.Seconds(ShowDelay);
        Show(true);
    }
}

using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Scene;

/// <summary>
/// The guided first steps: the current step's text in a panel and a pointing hand on the control that
/// does what the step asks, shown when the step's condition holds. A step is done when the game
/// reports its action.
/// </summary>
public partial class GameScene
{
    /// <summary>Coins from which a later "unlock a plot" step points at plot 2.</summary>
    public const double SecondPlotCoins = 60;

    /// <summary>Coins from which the plant steps show.</summary>
    public const double PlantStepCoins = 3;

    /// <summary>Earnings since the last harvest from which the sun step points at the sun.</summary>
    public const double SunStepEarnings = 100000;

    public const float TutorialDelay = 0.5f;

    /// <summary>The panel with the step's text (its child "Tutor").</summary>
    public UINode? gameTutorial;

    /// <summary>Makes the pointing hand.</summary>
    public Func<UINode> handTemplate = DefaultHand;

    /// <summary>The hand shown now, if any.</summary>
    public UINode? handTutorial;

    private Node? handHolder;
    private Vector2 handOffset;

    /// <summary>The step's text.</summary>
    public TextNode? TutorText => gameTutorial?.Find("Tutor") as TextNode;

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

    /// <summary>Whether the current tutorial step waits for this action.</summary>
    public bool CurrentTutorialActionIs(TutorialAction action) => CurrentTutorialAction() == action;

    private TutorialAction? CurrentTutorialAction()
    {
        if (GameBase.instance is not { } game)
        {
            return null;
        }

        var list = game.gameData.tutorialData;
        var step = game.GetDBGameData().TutorialStep;
        return step >= 1 && step <= list.Count ? list[step - 1].Action : null;
    }

    /// <summary>Shows the current step (its hand and panel) when active and its condition holds, else hides it.</summary>
    public void SetGameTutorial(bool active)
    {
        if (GameBase.instance is not { } game || game.gameData is null)
        {
            return;
        }

        var list = game.gameData.tutorialData;
        var step = game.GetDBGameData().TutorialStep;
        if (list.Count < step || step < 1)
        {
            if (gameTutorial is not null)
            {
                Destroy(gameTutorial);
                gameTutorial = null;
            }

            RemoveHandTutorial();
            return;
        }

        // nothing is pointed at while the sun shines or the truck takes the harvest
        var show = active && !IsSunShown && !isHarvesting;
        var coins = game.GetCurrentSC();
        var plots = Plots;
        Plot? PlotNo(int n) => plots.FirstOrDefault(p => p.PlotNumber == n);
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
                    CheckTutorial(TutorialAction.UnlockPlot);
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

                Point(barButtons?.Tab(3), 0, 0);
                break;
            case TutorialAction.PlantMore:
                if (coins < PlantStepCoins)
                {
                    show = false;
                    break;
                }

                if (plantTabActive)
                {
                    Point(PlotNo(1)?.plantBoard, 30, 50);
                }
                else
                {
                    Point(barButtons?.Tab(3), 0, 40);
                }

                break;
            case TutorialAction.Shopping:
                if (barButtons?.Tab(1) is { ChildCount: > 3 } upgradeTab && upgradeTab.GetChild(3).ActiveSelf)
                {
                    Point(upgradeTab, 0, 40);
                }
                else
                {
                    show = false;
                }

                break;
            case TutorialAction.ActiveRainny:
                if (!IsRainShown)
                {
                    Point(weatherWidget?.Find("Container/Cloud"), 0, 0);
                }

                break;
            case TutorialAction.ActiveSunny:
                if (game.GetSessionEarningSC() >= SunStepEarnings)
                {
                    Point(weatherWidget?.Find("Container/Sun"), 0, 0);
                }

                break;
            case TutorialAction.HarvestFarm:
                if (GetTotalPlotWithPlant() >= TruckAfterPlots + 1 && truck is { } t && t.ActiveSelf && t.canvas.ActiveSelf)
                {
                    Point(t.follow, 0, 0);
                }

                break;
            case TutorialAction.OpenWorldMap:
                if (game.GetDBGameData().HarvestsDone > 0)
                {
                    Point(worldWidget, 0, 0);
                }

                break;
            case TutorialAction.TutorDone:
                // the guide is over: nothing to point at, and no empty panel left standing
                show = false;
                break;
        }

        gameTutorial?.SetActive(show);
        if (!show)
        {
            RemoveHandTutorial();
        }

        void Point(Node? holder, float dx, float dy)
        {
            if (holder is not null && show)
            {
                SetTutorialStep(step, holder, dx, dy);
            }
        }
    }

    /// <summary>Puts the hand on a control with an offset and shows the step's text.</summary>
    public void SetTutorialStep(int step, Node holder, float deltaX, float deltaY)
    {
        var game = GameBase.instance;
        var list = game?.gameData.tutorialData;
        if (game is null || list is null || list.Count < step || step < 1)
        {
            if (TutorText is { } empty)
            {
                empty.Text = "";
            }

            return;
        }

        // the same hand on the same control stays where it is rather than starting over
        var offset = new Vector2(deltaX, deltaY);
        if (handTutorial is { IsDestroyed: false, IsDestroying: false } && ReferenceEquals(handHolder, holder) && handOffset == offset)
        {
            SetTutorText(list[step - 1].Description);
            return;
        }

        RemoveHandTutorial();
        if (holder.Find("PlantItem") is { ActiveSelf: true } || (holder.Parent?.Parent is Plot plot && plot.plantBoard.ActiveSelf && !ReferenceEquals(holder, plot.plantBoard)))
        {
            // no hand over an open buy-more board
            return;
        }

        var hand = handTemplate();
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
        else if (ReferenceEquals(holder, worldWidget))
        {
            hand.LocalScale = new Vector2(-1, 1);
        }

        hand.AnchoredPosition += offset;
        hand.Animator.Play("Point");
        handTutorial = hand;
        handHolder = holder;
        handOffset = offset;
        SetTutorText(list[step - 1].Description);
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

    private void SetTutorText(string text)
    {
        if (TutorText is { } t)
        {
            t.Text = text;
        }
    }

    /// <summary>Reports that the player did something; completes the current step when it asked for that.</summary>
    public virtual void CheckTutorial(TutorialAction action)
    {
        if (GameBase.instance is not { } game)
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

        AnalyticsService.instance?.LogCompleteTutorial(s);
        game.UpdateTutorStep(s + 1);
        RemoveHandTutorial();
        SetTutorText("");
        if (list.Count >= s + 1 && list[s].Action == TutorialAction.ActiveRainny && IsRainShown)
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
    public void RemoveHandTutorial()
    {
        if (handTutorial is not null)
        {
            Destroy(handTutorial);
            handTutorial = null;
        }

        handHolder = null;
    }

    /// <summary>Shows the step again half a second after a popup closed.</summary>
    public void DelaySetGameTutorial()
    {
        if (Host is not null && ActiveInHierarchy && !IsDestroying)
        {
            StartRoutine(DelayedTutorial());
        }
    }

    private IEnumerator DelayedTutorial()
    {
        yield return Wait.Seconds(TutorialDelay);
        SetGameTutorial(true);
    }
}

using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Goals;

/// <summary>
/// One goal slot in the goals popup: the goal's icon, text and progress with its reward while it runs;
/// the claim button once it is reached; the countdown to the next goal while the slot rests. The swap
/// button trades a running or reached goal for a new one for a watched ad (the goal's progress is lost).
/// The row works on its own copy of the slot, read when the popup opened.
/// </summary>
public sealed class GoalItem : UINode
{
    public const string RefreshPicture = "icon_goal_refresh";
    public const string ClockPicture = "icon_goal_clock";
    public const string XpPicture = "icon_xp";

    public const float RowWidth = 920f;
    public const float RowHeight = 300f;

    /// <summary>Where the claim button (and the reward it replaces) and the swap button sit from the row's centre.</summary>
    public static readonly Vector2 ClaimOffset = new(300, 20);

    public static readonly Vector2 RefreshOffset = new(385, -100);

    public static readonly Color RowColour = Color.FromHex("#FFF3D6");
    public static readonly Color BrownColour = Color.FromHex("#A0703C");

    public readonly ImageNode icon;
    public readonly TextNode title;
    public readonly TextNode completeText;

    /// <summary>The progress bar: its child "Bar" fills.</summary>
    public readonly UINode progress;

    public readonly FillBar progressFill;

    /// <summary>The reward: its children "Diamond" and "Xp" each have a child "Text".</summary>
    public readonly ImageNode brownButton;

    public readonly AnimatedButton blueButton;

    /// <summary>The rest's countdown: its child "Icon" has the child "Text".</summary>
    public readonly ImageNode clockButton;

    public readonly TextNode newGoalText;
    public readonly AnimatedButton refreshButton;

    /// <summary>This row's copy of its slot.</summary>
    public DBDailyGoal? dbGoalItem;

    /// <summary>Set while a new goal is being drawn for the slot.</summary>
    public bool isCreating;

    private readonly RewardedAd ad;
    private long shownSecond = long.MinValue;

    public GoalItem()
        : base("GoalItem")
    {
        Size = new Vector2(RowWidth, RowHeight);
        var back = AddChild(new PanelNode("Back", RowColour) { CornerRadius = 30f, RaycastTarget = false });
        back.Stretch();

        icon = AddChild(new ImageNode("icon") { RaycastTarget = false, PreserveAspect = true });
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(-360, 10), new Vector2(150, 150));
        title = AddChild(new TextNode("title", "", 40f) { Align = TextAlign.Left, Wrap = true, Color = PopupFrame.InkColour, Outline = null });
        title.Place(new Vector2(0.5f, 0.5f), new Vector2(-60, 60), new Vector2(440, 110));

        progress = AddChild(new UINode("progress"));
        progress.Place(new Vector2(0.5f, 0.5f), new Vector2(-60, -50), new Vector2(440, 50));
        progressFill = progress.AddChild(new FillBar("Bar") { FillColor = Color.FromHex("#7ED957") });
        progressFill.Stretch();
        completeText = progress.AddChild(new TextNode("completeText", "0 / 0", 32f));
        completeText.Stretch();

        brownButton = AddChild(new ImageNode("brownButton", UiPictures.Pill) { RaycastTarget = false, Color = BrownColour, CornerRadius = 30f });
        brownButton.Place(new Vector2(0.5f, 0.5f), ClaimOffset, new Vector2(230, 150));
        RewardLine(brownButton, "Diamond", UiPictures.Diamond, 32);
        RewardLine(brownButton, "Xp", XpPicture, -32);

        blueButton = AddChild(new AnimatedButton("blueButton", UiPictures.ButtonBlue));
        blueButton.Place(new Vector2(0.5f, 0.5f), ClaimOffset, new Vector2(230, 130));
        blueButton.AddChild(new TextNode("Text", "Claim", 48f)).Stretch(10, 8, 10, 8);
        blueButton.onClick += OnClaimPressed;

        clockButton = AddChild(new ImageNode("clockButton", UiPictures.Pill) { RaycastTarget = false, Color = BrownColour, CornerRadius = 30f });
        clockButton.Place(new Vector2(0.5f, 0.5f), new Vector2(160, -40), new Vector2(360, 90));
        var clockIcon = clockButton.AddChild(new ImageNode("Icon", ClockPicture) { RaycastTarget = false, PreserveAspect = true });
        clockIcon.Place(new Vector2(0f, 0.5f), new Vector2(45, 0), new Vector2(70, 70));
        var clockText = clockIcon.AddChild(new TextNode("Text", "00:00:00", 44f));
        clockText.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 0), new Vector2(250, 70));
        newGoalText = AddChild(new TextNode("newGoalText", "A new goal comes in", 40f) { Color = PopupFrame.InkColour, Outline = null });
        newGoalText.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(700, 70));

        refreshButton = AddChild(new AnimatedButton("refreshButton", UiPictures.RoundButton));
        refreshButton.Place(new Vector2(0.5f, 0.5f), RefreshOffset, new Vector2(90, 90));
        refreshButton.AddChild(new ImageNode("Icon", RefreshPicture) { RaycastTarget = false, PreserveAspect = true }).Stretch(10, 10, 10, 10);
        refreshButton.onClick += OnAdsReward;
        ad = new RewardedAd(RewardDone);

        ShowState(GoalState.None);
    }

    /// <summary>The countdown text of the rest.</summary>
    public TextNode ClockText => (TextNode)clockButton.Find("Icon/Text")!;

    private GameBase? Game => GameContext.Of(this)?.Game;

    private DailyGoals? Goals => GameContext.Of(this)?.Module<GoalsModule>()?.Goals;

    private static void RewardLine(UINode parent, string name, string picture, float y)
    {
        var image = parent.AddChild(new ImageNode(name, picture) { RaycastTarget = false, PreserveAspect = true });
        image.Place(new Vector2(0f, 0.5f), new Vector2(50, y), new Vector2(56, 56));
        var text = image.AddChild(new TextNode("Text", "0", 40f) { Align = TextAlign.Left });
        text.Place(new Vector2(0.5f, 0.5f), new Vector2(95, 0), new Vector2(130, 56));
    }

    /// <summary>Shows a slot: an empty one draws its goal first (and shows it when drawn).</summary>
    public void ConfigItem(DBDailyGoal goal)
    {
        dbGoalItem = goal;
        if (Game is not { IsLive: true } game)
        {
            return;
        }

        if (goal.GoalType == DBDailyGoal.EmptySlot || DailyGoals.Level(game.Catalogue, goal) is null)
        {
            OnCreateDailyGoal(false);
            return;
        }

        var group = DailyGoals.Group(game.Catalogue, goal.GoalType)!;
        var level = DailyGoals.Level(game.Catalogue, goal)!;
        title.Text = DailyGoals.Title(group, level, goal);
        completeText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", GameBase.NumberFormatted(goal.CompletionCount), GameBase.NumberFormatted(goal.TotalCompletion));
        if (!string.IsNullOrEmpty(group.Icon))
        {
            icon.Picture = group.Icon;
        }

        progressFill.FillAmount = goal.TotalCompletion > 0 ? (float)Math.Clamp(goal.CompletionCount / goal.TotalCompletion, 0, 1) : 0f;
        ((TextNode)brownButton.Find("Diamond/Text")!).Text = level.RewardDiamond.ToString(CultureInfo.InvariantCulture);
        ((TextNode)brownButton.Find("Xp/Text")!).Text = level.RewardExp.ToString(CultureInfo.InvariantCulture);
        ShowState((GoalState)goal.State);
    }

    /// <summary>Draws a new goal into the slot (the old one's progress is lost) and shows it.</summary>
    public void OnCreateDailyGoal(bool isRefresh)
    {
        _ = isRefresh;
        var context = GameContext.Of(this);
        if (dbGoalItem is null || context?.Game is not { IsLive: true } game || Goals is not { } goals)
        {
            return;
        }

        isCreating = true;
        if (!goals.Draw(game, dbGoalItem, context.Random, context.Farm))
        {
            // nothing the player can reach now: the slot stays as it is until the goals open again
            ShowNothingToDraw();
            return;
        }

        icon.SetActive(true);
        ConfigItem(dbGoalItem);
        isCreating = false;
    }

    /// <summary>The claim button: pays a reached goal and lets the slot rest.</summary>
    public void OnClaimPressed()
    {
        if (dbGoalItem is not { } goal || Game is not { IsLive: true } game || Goals is not { } goals || !goals.Claim(game, goal))
        {
            return;
        }

        ShowState(GoalState.Waiting);
        title.Text = "";
    }

    /// <summary>A new goal in place of a running or reached one, at once; a resting slot waits its time.</summary>
    public void OnRefreshPressed()
    {
        if (dbGoalItem is null || dbGoalItem.State == (int)GoalState.Waiting)
        {
            return;
        }

        OnCreateDailyGoal(true);
    }

    /// <summary>The swap button: a watched ad swaps the goal for a new one.</summary>
    public void OnAdsReward()
    {
        if (ad.Waiting || dbGoalItem is null || dbGoalItem.State == (int)GoalState.Waiting)
        {
            return;
        }

        // without an advertisement service the request ends at once as an ad that did not play: nothing changes
        ad.Show();
    }

    /// <summary>The ad's result: a watched ad swaps the goal; any other leaves it as it was.</summary>
    public void RewardDone(bool success)
    {
        ad.Cancel();
        if (success && !IsDestroyed)
        {
            OnRefreshPressed();
        }
    }

    protected override void Update(float deltaTime)
    {
        if (dbGoalItem is not { } goal || Game is not { IsLive: true } game)
        {
            return;
        }

        refreshButton.SetActive(goal.State != (int)GoalState.Waiting && goal.GoalType != DBDailyGoal.EmptySlot);
        if (goal.State != (int)GoalState.Waiting)
        {
            return;
        }

        var now = game.CurrentTime();
        if (DailyGoals.KeepRestWithinReach(goal, now))
        {
            Goals?.Store(game, goal);
        }

        var left = DailyGoals.RestLeft(goal, now);
        if (left > 0)
        {
            Weather.WeatherBoosts.ShowCountdown(ClockText, left, ref shownSecond);
        }
        else if (!isCreating)
        {
            OnCreateDailyGoal(false);
        }
    }

    protected override void OnDestroy()
    {
        ad.Cancel();
        base.OnDestroy();
    }

    /// <summary>Which parts show for a state: the reward while it runs, the claim once reached, the countdown while resting.</summary>
    private void ShowState(GoalState state)
    {
        var waiting = state == GoalState.Waiting;
        shownSecond = long.MinValue;
        brownButton.SetActive(state == GoalState.None);
        blueButton.SetActive(state == GoalState.Completed);
        clockButton.SetActive(waiting);
        newGoalText.SetActive(waiting);
        icon.SetActive(!waiting);
        title.SetActive(!waiting);
        progress.SetActive(!waiting);
    }

    private void ShowNothingToDraw()
    {
        ShowState(GoalState.None);
        brownButton.SetActive(false);
        progress.SetActive(false);
        icon.SetActive(false);
        title.Text = "No new goal for now. Come back later!";
    }
}

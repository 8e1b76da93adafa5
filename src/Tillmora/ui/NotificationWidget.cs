/*
 * Builds a two-by-two block of side buttons and keeps their badges in step with the saved game.
 * The constructor makes both the home set and the event tab, which share the top left corner, and
 * Start leaves just one of them active. Update then runs the refresh for the active set, which
 * reads the game through GameContext and writes the result to the badge and to the rocking
 * NotiIcon together. The press handlers only open popups, and the calendar's handler takes its
 * answer from the badge the last refresh left.
 */
using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Save;

namespace Tillmora.Ui;

/// <summary>
/// The side buttons of the lucky spin, the daily reward and the daily goals (or, away from home, the
/// country event), each with a badge worked out once a second from the saved rows.
/// </summary>
public class NotificationWidget : UINode
{
    public const string LuckyPopupPath = "Popups/LuckyPopup";
    public const string RewardPopupPath = "Popups/RewardPopup";
    public const string GoalsPopupPath = "Popups/GoalsPopup";
    public const string EventPopupPath = "Popups/EventPopup";

    /// <summary>
    /// 7200 seconds; a spin is offered from exactly this age on.
    /// </summary>
    public const double SpinEverySeconds = 2 * 3600;
    /// <summary>
    /// 28800 seconds; a waiting goal must be older than this, so at exactly 28800 it is not yet
    /// due.
    /// </summary>
    public const double GoalWaitSeconds = 8 * 3600;
    public const float ButtonSize = 110f;
    public const float ButtonGap = 10f;

    /// <summary>Where a side button's badge sits from its top right corner: inside the gaps between the buttons and under the player's corner.</summary>
    public static readonly Vector2 BadgeOffset = new(-18, -18);

    /// <summary>How high the wheel's countdown stands in the foot of its button.</summary>
    public const float CountdownLift = 24f;

    /// <summary>The event popup's mode when the HUD opens it.</summary>
    public const int EventMode = 3;

    public readonly UINode basicGroup;
    public readonly AnimatedButton wheelButton;
    public readonly AnimatedButton calendarButton;
    public readonly AnimatedButton checklistButton;
    public readonly AnimatedButton eventTab;
    public readonly TextNode luckyTime;
    /// <summary>
    /// Takes turns with newSpinIcon: each refresh turns one on and the other off.
    /// </summary>
    public readonly UINode countdownGroup;
    public readonly ImageNode newSpinIcon;
    public readonly ImageNode newGoalIcon;
    public readonly UINode newRewardGroup;
    public readonly ImageNode newRewardIcon;
    public readonly ImageNode newEventIcon;

    /// <summary>Seconds since the badges were last worked out.</summary>
    public float updateTime;

    /// <summary>True shows the lucky spin, reward and goals; false the event tab.</summary>
    public bool basic;

    /// <summary>
    /// A true argument is final, because Start can only raise basic to true and never lowers it.
    /// </summary>
    public NotificationWidget(bool basic = false)
        : base("NotificationWidget")
    {
        this.basic = basic;
        var step = ButtonSize + ButtonGap;
        // Two buttons and the one gap between them: step is 110 + 10 = 120, so each side is 2 *
        // 120 - 10 = 230.
        Size = new Vector2((2 * step) - ButtonGap, (2 * step) - ButtonGap);
        basicGroup = AddChild(new UINode("Basic"));
        basicGroup.Stretch();
        wheelButton = SideButton(basicGroup, "Wheel", UiPictures.Wheel, new Vector2(0, 0));
        calendarButton = SideButton(basicGroup, "Calendar", UiPictures.Calendar, new Vector2(step, 0));
        checklistButton = SideButton(basicGroup, "CheckList", UiPictures.Checklist, new Vector2(0, -step));
        eventTab = SideButton(this, "EventTab", UiPictures.Event, new Vector2(0, 0));

        newSpinIcon = Badge(wheelButton, "NewSpin");
        // over the foot of the wheel: the checklist stands right under it
        countdownGroup = wheelButton.AddChild(new ImageNode("Countdown", UiPictures.Pill) { RaycastTarget = false, Color = new Color(0.2f, 0.14f, 0.1f, 0.7f), CornerRadius = 18f });
        countdownGroup.Place(new Vector2(0.5f, 0f), new Vector2(0, CountdownLift), new Vector2(ButtonSize - 6, 36));
        luckyTime = countdownGroup.AddChild(new TextNode("Time", "", 30f));
        luckyTime.Stretch();
        newRewardGroup = calendarButton.AddChild(new UINode("NewRewardGroup"));
        newRewardGroup.Stretch();
        newRewardIcon = Badge(newRewardGroup, "NewReward");
        newGoalIcon = Badge(checklistButton, "NewGoal");
        newEventIcon = Badge(eventTab, "NewEvent");

        wheelButton.onClick += OnWheelPressed;
        calendarButton.onClick += OnCalendarPressed;
        checklistButton.onClick += OnChecklistPressed;
        eventTab.onClick += OnEventPressed;
    }

    /// <summary>
    /// topLeft is the button's corner measured from the parent's top left, with y negative going
    /// down. Half a button is added to reach its centre, so the checklist at (0, -120) is placed at
    /// (55, -175). The icon must stay the first child, since SetNoti and Noti look for it at index
    /// 0; badges and the countdown are added after it.
    /// </summary>
    private static AnimatedButton SideButton(UINode parent, string name, string icon, Vector2 topLeft)
    {
        var button = parent.AddChild(new AnimatedButton(name, UiPictures.RoundButton));
        button.Place(new Vector2(0f, 1f), topLeft + new Vector2(ButtonSize / 2, -ButtonSize / 2), new Vector2(ButtonSize, ButtonSize));
        button.AddChild(new NotiIcon("Icon", icon)).Stretch(12, 12, 12, 12);
        return button;
    }

    /// <summary>
    /// Starts hidden, so nothing is announced before the first refresh has read the save.
    /// </summary>
    private static ImageNode Badge(UINode parent, string name)
    {
        var badge = parent.AddChild(new ImageNode(name, UiPictures.Badge) { RaycastTarget = false });
        badge.Place(new Vector2(1f, 1f), BadgeOffset, new Vector2(40, 40));
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Does nothing when the first child is not a NotiIcon, so reordering a button's children would
    /// silently stop the rocking.
    /// </summary>
    private static void SetNoti(AnimatedButton button, bool on)
    {
        if (button.ChildCount > 0 && button.GetChild(0) is NotiIcon icon)
        {
            icon.Noti = on;
        }
    }

    /// <summary>Whether a button's "Noti" flag is set.</summary>
    public static bool Noti(AnimatedButton button) => button.ChildCount > 0 && button.GetChild(0) is NotiIcon { Noti: true };

    protected override void Start()
    {
        // Starts the timer full, so the first frame with any elapsed time refreshes the badges
        // instead of a second later.
        updateTime = 1f;
        // The country is compared only here, so a later change of country does not swap the two
        // sets on a living widget.
        if (GameContext.Of(this)?.Game is { } game && game.country == GameBase.HomeCountry)
        {
            basic = true;
        }

        basicGroup.SetActive(basic);
        eventTab.SetActive(!basic);
        wheelButton.Interactable = HudPopups.Available(LuckyPopupPath);
        calendarButton.Interactable = HudPopups.Available(RewardPopupPath);
        checklistButton.Interactable = HudPopups.Available(GoalsPopupPath);
        eventTab.Interactable = HudPopups.Available(EventPopupPath);
    }

    protected override void Update(float deltaTime)
    {
        updateTime += deltaTime;
        if (updateTime > 1f)
        {
            // Drops the part above one second, so refreshes come slightly more than a second apart
            // and a long frame causes just one.
            updateTime = 0;
            if (basic)
            {
                UpdateBasicBadgeIcon();
            }
            else
            {
                UpdateEventBadgeIcon();
            }
        }
    }

    /// <summary>The lucky-spin countdown and the reward and goal badges, from the saved rows.</summary>
    public void UpdateBasicBadgeIcon()
    {
        // Without a loaded save the badges keep the state they had, and the next refresh tries
        // again.
        if (GameContext.Of(this)?.Game is not { } game || game.dBGameData is null)
        {
            return;
        }

        var player = game.GetDBGameData();
        var now = game.CurrentTime();

        var since = Plot.SecondsBetween(player.LastTimeUsedLuckySpinOffer, now);
        if (since >= SpinEverySeconds)
        {
            newSpinIcon.SetActive(true);
            SetNoti(wheelButton, true);
            countdownGroup.SetActive(false);
        }
        else
        {
            newSpinIcon.SetActive(false);
            SetNoti(wheelButton, false);
            countdownGroup.SetActive(true);
            // With 3725 seconds since the last spin, 3475 are left and the text reads 00:57:55.
            var left = TimeSpan.FromSeconds(SpinEverySeconds - since);
            luckyTime.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
        }

        // Compares day numbers, not elapsed time: a stored 14 is due when today is 15 and not due
        // when it is 14.
        var rewardDue = player.DailyRewardDay != SaveTime.FromSave(now).Day;
        newRewardIcon.SetActive(rewardDue);
        newRewardGroup.SetActive(rewardDue);
        SetNoti(calendarButton, rewardDue);

        var goalDue = false;
        // One goal is enough for the badge: an empty slot, a completed goal, or one that has
        // waited over eight hours. The loop stops at the first match.
        foreach (var goal in game.dBDailyGoals)
        {
            if (goal.GoalType == DBDailyGoal.EmptySlot || goal.State == (int)GoalState.Completed
                || (goal.State == (int)GoalState.Waiting && Plot.SecondsBetween(goal.CreatedTime, now) > GoalWaitSeconds))
            {
                goalDue = true;
                break;
            }
        }

        newGoalIcon.SetActive(goalDue);
        SetNoti(checklistButton, goalDue);
    }

    /// <summary>The event badge: a goal of the current country's event is ready to claim.</summary>
    public void UpdateEventBadgeIcon()
    {
        if (GameContext.Of(this)?.Game is not { } game)
        {
            return;
        }

        // With no rows for the country, Any gives false and the badge goes off.
        var ready = game.GetDBEventCountryData(game.country).Any(static e => e.State == 1);
        newEventIcon.SetActive(ready);
        SetNoti(eventTab, ready);
    }

    public void OnWheelPressed() => HudPopups.Open(LuckyPopupPath);

    /// <summary>The calendar opens only while a reward is due.</summary>
    public void OnCalendarPressed()
    {
        // ActiveInHierarchy also needs the badge's parents to be active, and the answer is as old
        // as the last refresh.
        if (newRewardIcon.ActiveInHierarchy)
        {
            HudPopups.Open(RewardPopupPath);
        }
    }

    public void OnChecklistPressed() => HudPopups.Open(GoalsPopupPath);

    public void OnEventPressed()
    {
        // Read at the press, so the popup gets the country of that moment, or the home country
        // when there is no game.
        var country = GameContext.Of(this)?.Game?.country ?? GameBase.HomeCountry;
        // The mode is set once the popup has opened; one that does not implement IEventPopup opens
        // without it.
        HudPopups.Open(EventPopupPath, onOpened: p => (p as IEventPopup)?.SetMode(EventMode, country));
    }
}

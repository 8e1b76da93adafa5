using Tillmora.Catalogue;

namespace Tillmora.Core;

/// <summary>
/// Where the rest of the game reports progress (actions a daily goal can count, the country event's
/// goals and achievements) and asks for its reminders. Each report and request is published as a fact
/// of the game; the goals, the events, the achievements and the notifications listen, and one no
/// feature listens to changes nothing.
/// </summary>
public partial class GameBase
{
    /// <summary>An action a daily goal can count: <paramref name="plot"/> is the plot number, 0 when not about a plot.</summary>
    public void CheckDailyGoal(GoalType type, double value, int plot) =>
        context?.Events.Publish(new GoalProgress(type, value, plot, country));

    /// <summary>An action the current country's event goals can count (same arguments as <see cref="CheckDailyGoal"/>).</summary>
    public void CheckEvent(GoalType type, double value, int plot) =>
        context?.Events.Publish(new EventProgress(type, value, plot, country));

    /// <summary>Progress toward the achievements of <paramref name="type"/>.</summary>
    public void CheckAchievement(AchievementType type, double value) =>
        context?.Events.Publish(new AchievementProgress(type, value));

    /// <summary>
    /// Announces an achievement level the player has reached (its rewards are already paid): the
    /// achievements show it once the farm can.
    /// </summary>
    public void OpenAchivementUnlockedPopup(string title, AchievementItemInfo achievementItem) =>
        context?.Events.Publish(new AchievementUnlocked(title, achievementItem));

    /// <summary>
    /// Schedules the reminder of one kind, replacing the one of that kind already scheduled;
    /// <paramref name="time"/> (hours) replaces the kind's interval when above 0. <paramref name="repeat"/> has no effect.
    /// </summary>
    public void OnPushNotification(NotificationType type, int repeat, float time)
    {
        _ = repeat;
        context?.Events.Publish(new NotificationPushed(type, time));
    }

    /// <summary>Cancels every reminder of the game, scheduled or shown.</summary>
    public void OnDisableGameNotification() => context?.Events.Publish(new NotificationsCancelled());
}

using Tillmora.Catalogue;

namespace Tillmora.Core;

/// <summary>
/// Where the rest of the game reports progress: actions a daily goal can count, the country event's
/// goals and achievements. The callers are in place; the goals, the events and the achievements each
/// fill in their partial method below, and until they do a report changes nothing.
/// </summary>
public partial class GameBase
{
    /// <summary>An action a daily goal can count: <paramref name="plot"/> is the plot number, 0 when not about a plot.</summary>
    public void CheckDailyGoal(GoalType type, double value, int plot) => DailyGoalProgress(type, value, plot);

    /// <summary>An action the current country's event goals can count (same arguments as <see cref="CheckDailyGoal"/>).</summary>
    public void CheckEvent(GoalType type, double value, int plot) => EventProgress(type, value, plot);

    /// <summary>Progress toward the achievements of <paramref name="type"/>.</summary>
    public void CheckAchievement(AchievementType type, double value) => AchievementProgress(type, value);

    /// <summary>Filled in with the daily goals (which hand reports made away from home to <see cref="CheckEvent"/>).</summary>
    partial void DailyGoalProgress(GoalType type, double value, int plot);

    /// <summary>Filled in with the country events.</summary>
    partial void EventProgress(GoalType type, double value, int plot);

    /// <summary>Filled in with the achievements.</summary>
    partial void AchievementProgress(AchievementType type, double value);
}

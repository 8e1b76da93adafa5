using SQLite;

namespace Tillmora.Save;

/// <summary>One daily-goal slot.</summary>
public class DBDailyGoal
{
    /// <summary>The value of <see cref="GoalType"/> in a slot that holds no goal.</summary>
    public const int EmptySlot = -1;

    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>A <c>GoalType</c> value, or <see cref="EmptySlot"/>.</summary>
    public int GoalType { get; set; }

    public int GoalIndex { get; set; }

    public double CompletionCount { get; set; }

    public double TotalCompletion { get; set; }

    /// <summary>A <c>GoalState</c> value.</summary>
    public int State { get; set; }

    public long CreatedTime { get; set; }
}

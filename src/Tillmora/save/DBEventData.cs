using SQLite;

namespace Tillmora.Save;

/// <summary>One event goal of a country.</summary>
public class DBEventData
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>A <c>GoalType</c> value.</summary>
    public int GoalType { get; set; }

    public int EventIndex { get; set; }

    public int LevelIndex { get; set; }

    public double CompletionCount { get; set; }

    public double TotalCompletion { get; set; }

    /// <summary>A <c>GoalState</c> value.</summary>
    public int State { get; set; }

    public string? Country { get; set; }
}

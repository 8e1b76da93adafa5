using SQLite;

namespace Tillmora.Save;

/// <summary>Progress of one achievement entry of the catalogue.</summary>
public class DBAchievement
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>An <c>AchievementType</c> value: the achievement group.</summary>
    public int AchievementType { get; set; }

    /// <summary>Position of the entry within its group.</summary>
    public int AchievementIndex { get; set; }

    public double CompletedValue { get; set; }

    /// <summary>An <c>AchievementState</c> value.</summary>
    public int State { get; set; }
}

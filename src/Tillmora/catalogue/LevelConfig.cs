namespace Tillmora.Catalogue;

/// <summary>Catalogue root: the level table.</summary>
public sealed class LevelConfig
{
    /// <summary>The table positions the level look-ups walk (the levels the game can reach).</summary>
    public const int WalkEntries = 101;

    /// <summary>Ascending; at least 101 entries.</summary>
    public IReadOnlyList<LevelData> Levels { get; init; } = [];

    /// <summary>The highest level whose experience <paramref name="exp"/> reaches; the first level when it reaches none.</summary>
    public LevelData LevelAt(long exp)
    {
        var level = Levels[0];
        var walk = Math.Min(WalkEntries, Levels.Count);
        for (var i = 0; i < walk && exp >= Levels[i].Exp; i++)
        {
            level = Levels[i];
        }

        return level;
    }

    /// <summary>The entry of a level, or null for a level the table does not hold.</summary>
    public LevelData? Find(int level)
    {
        var walk = Math.Min(WalkEntries, Levels.Count);
        for (var i = 0; i < walk; i++)
        {
            if (Levels[i].Level == level)
            {
                return Levels[i];
            }
        }

        return null;
    }
}

using Tillmora.Save;

namespace Tillmora.Core;

/// <summary>
/// What the features read of the game state service, and the few things they ask of its caches: the
/// service's fields stay its own, and a feature goes through these instead.
/// </summary>
public partial class GameBase
{
    /// <summary>The save the service plays on.</summary>
    public DataService Database => gameDB;

    /// <summary>The country whose farm is played now.</summary>
    public string CurrentCountry => country;

    /// <summary>The settings row as held in memory (null before the service has started).</summary>
    public DBGameSetting? CachedSettings => dBGameSetting;

    /// <summary>The daily goal slots as held in memory (the goals count their progress on these rows).</summary>
    public IReadOnlyList<DBDailyGoal> DailyGoalSlots => dBDailyGoals;

    /// <summary>The current country's event goals as held in memory (the events count their progress on these rows).</summary>
    public IReadOnlyList<DBEventData> CurrentEventGoals => dBEventData;

    /// <summary>The achievement records as held in memory.</summary>
    public IReadOnlyList<DBAchievement> CachedAchievements => dBAchievements;

    /// <summary>Reads the achievement records again, after they were written around the service.</summary>
    public void ReloadAchievements() => dBAchievements = gameDB.GetAchievements();

    /// <summary>The game-data row of a country that the service holds in memory (the player row or the current country's), or null.</summary>
    public DBGameData? CachedGameData(string? c) =>
        dBGameData is { } player && player.Country == c ? player
        : dBAreaGameData is { } area && area.Country == c ? area
        : null;

    /// <summary>
    /// After a write of the save that was rolled back: the rows held in memory keep what changed and are
    /// written again with the next flush.
    /// </summary>
    public void KeepCachedRowsChanged()
    {
        updateGD = true;
        updateareaGD = dBAreaGameData is not null && !ReferenceEquals(dBAreaGameData, dBGameData);
    }
}

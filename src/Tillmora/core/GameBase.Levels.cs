using Tillmora.Catalogue;
using Tillmora.Services;

namespace Tillmora.Core;

/// <summary>Experience and levels: collect taps drip experience, the level follows from the level table.</summary>
public partial class GameBase
{
    /// <summary>The level table positions the level walk looks at.</summary>
    public const int LevelWalkEntries = LevelConfig.WalkEntries;

    /// <summary>Levels at which the player-level analytics event is sent.</summary>
    public static readonly int[] LoggedLevels = { 5, 10, 20, 40 };

    /// <summary>
    /// Adds experience and raises the level when the table says so: one <see cref="LevelReached"/> (the
    /// farm shows it, and the achievements hear of it when it shows) and one goal step for however many
    /// levels were gained.
    /// </summary>
    public void UpdateExp(int value, bool delay = false)
    {
        _ = delay;
        var player = GetDBGameData();
        player.PlayerEXP += value;
        UpdateGameData(player);

        var lvData = gameLevel.LevelAt(player.PlayerEXP);
        if (lvData.Level > player.PlayerLevel)
        {
            var prevLevel = player.PlayerLevel;
            player.PlayerLevel = lvData.Level;
            UpdateGameData(player);
            context?.Events.Publish(new LevelReached(player.PlayerLevel, prevLevel));
            CheckDailyGoal(GoalType.LevelUp, 1, 0);
            if (Array.IndexOf(LoggedLevels, player.PlayerLevel) >= 0)
            {
                AnalyticsService.Live?.LogPlayerLevel(player.PlayerLevel);
            }
        }

        context?.Events.Publish(new ExperienceChanged(player.PlayerEXP, lvData));
    }

    /// <summary>Total experience a level needs; 0 for a level the table does not hold.</summary>
    public long ExpForLevel(int level) => gameLevel.Find(level)?.Exp ?? 0;

    /// <summary>One collect tap: every 10 to 19 taps (and on a new player's first) it gives 1 to 4 experience.</summary>
    public void UpdateTapsRemain()
    {
        var player = GetDBGameData();
        player.NoOfTap += 1;
        player.TapsExpRemain -= 1;
        var gain = 0;
        if (player.TapsExpRemain <= 0)
        {
            var random = Context.Random;
            player.TapsExpRemain = random.Next(10, 20);
            gain = random.Next(1, 5);
            SoundPlayer.PlaySoundFx(GameSounds.CollectEXP);
        }

        UpdateGameData(player);
        UpdateExp(gain, false);
    }
}

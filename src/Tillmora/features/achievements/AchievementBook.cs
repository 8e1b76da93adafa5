using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Features.Achievements;

/// <summary>
/// The achievement rules over the game's records. A report moves every level of its type: it adds to
/// their progress, or, for the player's level and the lifetime coins, replaces it. A level whose
/// threshold is reached unlocks at once (it never unlocks twice, and the unlock stands even if the
/// progress later falls), pays its diamonds and experience, and is announced; several levels can
/// unlock in one report. Unlocks and their rewards reach the save together.
/// </summary>
public sealed class AchievementBook
{
    /// <summary>
    /// The type of the one achievement row that belongs to no achievement: its presence says that the
    /// progress made before the achievements counted has been counted from the save.
    /// </summary>
    public const int CountedMarkType = -1;

    private readonly GameContext context;

    internal AchievementBook(GameContext context)
    {
        this.context = context;
    }

    private enum Rule
    {
        Add,
        Replace,

        /// <summary>Raises progress to the value, never lowers it: counting from the save may repeat nothing.</summary>
        AtLeast,
    }

    /// <summary>Whether a type's reports carry the whole progress (the level, the lifetime total) rather than a step.</summary>
    private static bool Replaces(AchievementType type) => type is AchievementType.UpLevel or AchievementType.EarnCoinTotal;

    /// <summary>The levels of a type reached so far: counted from the first while each is unlocked or its progress reaches its threshold.</summary>
    public static int ReachedLevels(GameBase game, AchievementGroupData group)
    {
        var n = 0;
        while (n < group.Data.Count && game.GetDBAchievement((int)group.Type, n) is { } record
               && (record.State == (int)AchievementState.Unlocked || record.CompletedValue >= group.Data[n].Value))
        {
            n++;
        }

        return n;
    }

    /// <summary>A report of progress (what <see cref="GameBase.CheckAchievement"/> publishes).</summary>
    public void Report(AchievementType type, double value) => Apply(type, value, Replaces(type) ? Rule.Replace : Rule.Add);

    /// <summary>Brings the progress that follows the player row (level, lifetime coins) up to it.</summary>
    public void FollowPlayer()
    {
        if (context.Game is { IsLive: true } game)
        {
            var player = game.GetDBGameData();
            Apply(AchievementType.UpLevel, player.PlayerLevel, Rule.Replace);
            FollowLifetimeTotal(game);
        }
    }

    /// <summary>
    /// When a save first meets the achievements: every catalogue level gets its record, and the progress
    /// the save already shows (plots ever unlocked and automated, harvests in every country, the level,
    /// the lifetime coins) is counted, once per save. Levels it reaches unlock and pay as any other.
    /// </summary>
    public void StartSave()
    {
        if (context.Game is not { IsLive: true } game)
        {
            return;
        }

        AddMissingRecords(game);
        if (!game.CachedAchievements.Any(static a => a.AchievementType == CountedMarkType))
        {
            var player = game.GetDBGameData();
            Changes? changes = new Changes();
            Move(game, AchievementType.UnlockPlot, CountFlags(player.UnlockPlot), Rule.AtLeast, ref changes);
            Move(game, AchievementType.BuyAutoCrop, CountFlags(player.UnlockAutomate), Rule.AtLeast, ref changes);
            Move(game, AchievementType.HarvestFarm, game.GetDBGameDataList().Sum(static r => (double)Math.Max(0, r.HarvestsDone)), Rule.AtLeast, ref changes);
            Move(game, AchievementType.UpLevel, player.PlayerLevel, Rule.AtLeast, ref changes);
            Move(game, AchievementType.EarnCoinTotal, player.TotalLifeTimeSC, Rule.AtLeast, ref changes);

            // the mark is written in the same change of the save as what it counted
            var mark = new DBAchievement { AchievementType = CountedMarkType, State = (int)AchievementState.Unlocked };
            Commit(game, changes!, () => game.Database.Connection.Insert(mark));
        }

        FollowPlayer();
    }

    /// <summary>How many of a player row's per-plot flags are set ('1').</summary>
    private static int CountFlags(string? flags)
    {
        var n = 0;
        foreach (var c in flags ?? "")
        {
            if (c == '1')
            {
                n++;
            }
        }

        return n;
    }

    private void Apply(AchievementType type, double value, Rule rule)
    {
        if (context.Game is not { IsLive: true } game || game.CachedAchievements.Count == 0)
        {
            return;
        }

        Changes? changes = null;
        Move(game, type, value, rule, ref changes);
        if (changes is not null)
        {
            Commit(game, changes);
        }
    }

    /// <summary>
    /// Moves the records of one type toward a value; what must be written and what was reached go to
    /// <paramref name="changes"/>, made only when there is something (a report that changes nothing in
    /// the save allocates nothing: the lifetime total reports with every coin).
    /// </summary>
    private static void Move(GameBase game, AchievementType type, double value, Rule rule, ref Changes? changes)
    {
        var groups = game.Catalogue.GameData.achievementData.Data;
        var t = (int)type;
        if (t < 0 || t >= groups.Count || !double.IsFinite(value))
        {
            return;
        }

        var group = groups[t];
        for (var i = 0; i < group.Data.Count; i++)
        {
            if (game.GetDBAchievement(t, i) is not { } record)
            {
                continue;
            }

            var level = group.Data[i];
            var progress = rule switch
            {
                Rule.Add => record.CompletedValue + value,
                Rule.Replace => value,
                _ => Math.Max(record.CompletedValue, value),
            };

            if (record.State == (int)AchievementState.None && progress >= level.Value)
            {
                record.CompletedValue = level.Value;
                record.State = (int)AchievementState.Unlocked;
                changes ??= new Changes();
                changes.Records.Add(record);
                changes.Reached.Add((group, level));
            }
            else if (progress != record.CompletedValue)
            {
                record.CompletedValue = progress;

                // The lifetime total changes with every coin; the total itself is on the player row, so its
                // progress follows it in memory and reaches the save with the levels it unlocks.
                if (rule == Rule.AtLeast || type != AchievementType.EarnCoinTotal)
                {
                    changes ??= new Changes();
                    changes.Records.Add(record);
                }
            }
        }
    }

    /// <summary>
    /// Writes the moved records and pays the levels reached, as one change of the save (the player row
    /// with the diamonds and experience is written with them, not a flush later), then announces them.
    /// </summary>
    private void Commit(GameBase game, Changes changes, Action? alsoWrite = null)
    {
        SaveTransaction.Run(game.Database.Connection, () =>
        {
            foreach (var record in changes.Records)
            {
                game.Database.UpdateDB(record);
            }

            alsoWrite?.Invoke();
            foreach (var (_, level) in changes.Reached)
            {
                if (level.RewardDiamond != 0)
                {
                    game.UpdateHC(level.RewardDiamond);
                }

                game.UpdateExp(level.RewardExp);
            }

            if (changes.Reached.Count > 0)
            {
                game.Flush();
            }
        });

        game.ReloadAchievements();
        foreach (var (group, level) in changes.Reached)
        {
            game.OpenAchivementUnlockedPopup(group.Title, level);
        }

        // the reload brought back the lifetime total's progress as last written
        FollowLifetimeTotal(game);
    }

    private void FollowLifetimeTotal(GameBase game) => Apply(AchievementType.EarnCoinTotal, game.GetDBGameData().TotalLifeTimeSC, Rule.Replace);

    private static void AddMissingRecords(GameBase game)
    {
        List<DBAchievement>? missing = null;
        foreach (var group in game.Catalogue.GameData.achievementData.Data)
        {
            for (var i = 0; i < group.Data.Count; i++)
            {
                if (game.GetDBAchievement((int)group.Type, i) is null)
                {
                    (missing ??= new()).Add(new DBAchievement { AchievementType = (int)group.Type, AchievementIndex = i });
                }
            }
        }

        if (missing is null)
        {
            return;
        }

        SaveTransaction.Run(game.Database.Connection, () =>
        {
            foreach (var record in missing)
            {
                game.Database.Connection.Insert(record);
            }
        });
        game.ReloadAchievements();
    }

    private sealed class Changes
    {
        public List<DBAchievement> Records { get; } = new();

        public List<(AchievementGroupData Group, AchievementItemInfo Level)> Reached { get; } = new();
    }
}

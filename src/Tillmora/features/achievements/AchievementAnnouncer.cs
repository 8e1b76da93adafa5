using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.Achievements;

/// <summary>
/// Shows each reached achievement level once. Levels reached together (in one report, or while the
/// message waited for its turn) share one unlock message; it asks the screen's attention queue for its
/// turn, so it never covers the level-up or the welcome-back offer. Levels reached while no farm is
/// there wait until the farm opens again.
/// </summary>
public sealed class AchievementAnnouncer
{
    public const string AttentionKey = "achievement";

    private readonly GameContext context;
    private readonly List<AchievementUnlocked> waiting = new();

    internal AchievementAnnouncer(GameContext context)
    {
        this.context = context;
    }

    /// <summary>The levels reached and not shown yet, oldest first.</summary>
    public IReadOnlyList<AchievementUnlocked> Waiting => waiting;

    public void Add(in AchievementUnlocked unlocked)
    {
        waiting.Add(unlocked);
        Schedule();
    }

    /// <summary>Asks for a turn for what waits, if the farm is there and no request waits already.</summary>
    public void Schedule()
    {
        if (waiting.Count == 0 || context.Farm is not { IsDestroying: false })
        {
            return;
        }

        ScreenAttention.Of(context.Host).Request(AttentionKey, AttentionOrder.Achievement, GetAchievementPopup.Path, onOpened: popup =>
        {
            ((GetAchievementPopup)popup).Show(waiting.ToArray());
            waiting.Clear();
        }, where: static screen => screen is GameScene);
    }
}

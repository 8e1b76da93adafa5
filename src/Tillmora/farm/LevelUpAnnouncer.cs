using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// Turns the levels the player reaches into the level-up message. The message asks the screen's
/// attention queue for its turn, so it never opens under the welcome-back offer or another message;
/// levels reached while it waits, or while it shows and has not unlocked its features yet, join it, so
/// one message tells of every level gained and none is skipped.
/// </summary>
public sealed class LevelUpAnnouncer
{
    public const string AttentionKey = "level-up";

    private readonly GameContext context;
    private LevelData? waitingLevel;
    private int waitingFrom;
    private WeakReference<LevelPopup>? shown;

    private LevelUpAnnouncer(GameContext context)
    {
        this.context = context;
    }

    /// <summary>Starts announcing the levels a game's player reaches.</summary>
    public static LevelUpAnnouncer Join(GameContext context)
    {
        var announcer = new LevelUpAnnouncer(context);
        context.Events.Subscribe<LevelReached>(announcer.OnLevelReached);
        return announcer;
    }

    /// <summary>The message on screen, if one shows and has not closed.</summary>
    public LevelPopup? Shown => shown is not null && shown.TryGetTarget(out var p) && p is { IsClosing: false, IsDestroyed: false, IsDestroying: false } ? p : null;

    private void OnLevelReached(LevelReached reached)
    {
        if (context.Game is not { } game || game.gameLevel.Find(reached.Level) is not { } level)
        {
            return;
        }

        if (Shown is { } popup && popup.ExtendTo(level))
        {
            return;
        }

        var attention = ScreenAttention.Of(context.Host);
        if (waitingLevel is not null && attention.IsWaiting(AttentionKey))
        {
            // the message is still to come: it will tell of this level too
            if (level.Level > waitingLevel.Level)
            {
                waitingLevel = level;
            }

            return;
        }

        waitingLevel = level;
        waitingFrom = reached.PreviousLevel;
        attention.Request(AttentionKey, AttentionOrder.LevelUp, LevelPopup.Path, onOpened: p =>
        {
            var message = (LevelPopup)p;
            var to = waitingLevel ?? level;
            var from = waitingFrom;
            waitingLevel = null;
            shown = new WeakReference<LevelPopup>(message);
            message.OnLevelup(to, from);
            message.OnOpen += () => context.Game?.CheckAchievement(AchievementType.UpLevel, context.Game.GetDBGameData().PlayerLevel);
        });
    }
}

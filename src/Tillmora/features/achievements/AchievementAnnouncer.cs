using System.Collections;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Scene;

namespace Tillmora.Features.Achievements;

/// <summary>
/// Shows each reached achievement level once. Levels reached together (in one report, or while the
/// farm was busy or not there) share one unlock popup; it opens on the farm once no other popup is
/// open there, so it never covers the level-up or the welcome-back offer. A level that could not be
/// shown yet stays waiting until the farm opens again.
/// </summary>
public sealed class AchievementAnnouncer
{
    /// <summary>How long a reached level waits before its popup is asked for.</summary>
    public const float PauseSeconds = 0.3f;

    private readonly GameContext context;
    private readonly List<AchievementUnlocked> waiting = new();
    private GameScene? runningOn;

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

    /// <summary>Starts showing what waits, if the farm is there and nothing shows it already.</summary>
    public void Schedule()
    {
        if (waiting.Count == 0 || context.Farm is not { IsDestroying: false } farm)
        {
            return;
        }

        if (ReferenceEquals(runningOn, farm))
        {
            return;
        }

        runningOn = farm;
        farm.StartRoutine(Announce(farm));
    }

    private IEnumerator Announce(GameScene farm)
    {
        // the rest of this frame's reports join, and popups asked for meanwhile (a level-up, the
        // welcome-back offer of a farm just opened) open first
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(PauseSeconds);
        while (waiting.Count > 0)
        {
            yield return Wait.Until(() => farm.CurrentPopups.Count == 0);
            GetAchievementPopup? shown = null;
            farm.OpenPopup<GetAchievementPopup>(GetAchievementPopup.Path, popup =>
            {
                shown = popup;
                popup.Show(waiting.ToArray());
                waiting.Clear();
            });
            yield return Wait.Until(() => shown is { IsClosing: true } or { IsDestroyed: true });
        }

        runningOn = null;
    }
}

/*
 * Holds the tweens and moves them forward by a time step. Add stamps a tween with the current
 * frame number and lists it; Advance steps a copy of the list, then sweeps out inactive and nested
 * entries. KillTweensOf removes nothing itself, so Count can include dead tweens until that sweep.
 */
namespace Tillmora.Engine.Tweens;

/// <summary>Advances every playing tween once a frame, in the order they were made.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> snapshot = new();
    private readonly Func<long> frame;
    private readonly Action<Exception> onError;

    internal TweenRunner(Func<long> frame, Action<Exception> onError)
    {
        this.frame = frame;
        this.onError = onError;
    }

    public int Count => tweens.Count;

    public T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = frame();
        tweens.Add(tween);
        return tween;
    }

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Kills every tween that animates the node (and, if asked, completes them first).</summary>
    public int KillTweensOf(Tillmora.Engine.Core.Node target, bool complete = false)
    {
        var n = 0;
        for (var i = tweens.Count - 1; i >= 0; i--)
        {
            // The bounds check covers a list that shrinks during a kill: if emptied at index 4,
            // indexes 3 to 0 are just passed over.
            if (i < tweens.Count && ReferenceEquals(tweens[i].Target, target) && tweens[i].IsActive)
            {
                tweens[i].Kill(complete);
                n++;
            }
        }

        return n;
    }

    internal void Advance(float dt)
    {
        if (tweens.Count == 0)
        {
            return;
        }

        var f = frame();
        // Loops over a copy because adding to a list while enumerating it throws.
        snapshot.Clear();
        snapshot.AddRange(tweens);
        foreach (var t in snapshot)
        {
            if (t.IsNested)
            {
                continue;
            }

            // Stamped 7, an active tween waits while the frame is 7 and moves at 8.
            if (t.CreatedFrame >= f && t.IsActive)
            {
                // made during this frame: it starts moving next frame
                continue;
            }

            try
            {
                t.Advance(dt);
            }
            catch (Exception ex)
            {
                // Caught per tween, so one failure doesn't stop the others.
                t.Kill();
                onError(ex);
            }
        }

        snapshot.Clear();
        tweens.RemoveAll(static t => !t.IsActive || t.IsNested);
    }

    internal void KillAll()
    {
        foreach (var t in tweens)
        {
            t.Kill();
        }

        tweens.Clear();
    }
}

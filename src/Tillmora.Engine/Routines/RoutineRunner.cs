/*
 * Holds the running routines in start order and steps them through Advance, both on Start and on
 * each Resume pass. A pass handles either end-of-frame waits or the other kinds, never both. A
 * routine that ends, throws or is stopped leaves the list through its own Stop, which calls back
 * into Removed.
 */
using System.Collections;
using Tillmora.Engine.Core;

namespace Tillmora.Engine.Routines;

/// <summary>Keeps every running routine and resumes the ones whose wait is over, in the order they started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Shared by every pass, so a routine must not cause a nested Resume: changing this list would
    /// break the outer loop.
    /// </summary>
    private readonly List<Routine> snapshot = new();
    private readonly Func<double> now;
    private readonly Func<long> frame;
    private readonly Action<Node?, Exception> onError;

    internal RoutineRunner(Func<double> now, Func<long> frame, Action<Node?, Exception> onError)
    {
        this.now = now;
        this.frame = frame;
        this.onError = onError;
    }

    public int Count => routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Node? owner = null)
    {
        var r = new Routine(body, owner, this);
        // Listed before its first step, so that a routine ending in that step can be taken off
        // again.
        routines.Add(r);
        Advance(r, inEndOfFrame: false);
        return r;
    }

    internal void Removed(Routine r) => routines.Remove(r);

    public void StopOwnedBy(Node owner)
    {
        // Goes backwards because Stop removes the entry from this list.
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count && ReferenceEquals(routines[i].Owner, owner))
            {
                routines[i].Stop();
            }
        }
    }

    public void StopAll()
    {
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
            {
                routines[i].Stop();
            }
        }
    }

    /// <summary>Resumes routines whose wait is over (end-of-frame waits only when <paramref name="endOfFrame"/>).</summary>
    internal void Resume(bool endOfFrame)
    {
        if (routines.Count == 0)
        {
            return;
        }

        var t = now();
        var f = frame();
        snapshot.Clear();
        // Routines may start or stop others while they run, so the loop walks a copy; one started
        // during the pass has already had its first step.
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            // A routine earlier in this pass may have stopped this one.
            if (!r.IsRunning)
            {
                continue;
            }

            var isEnd = r.Kind == Routine.WaitKind.EndOfFrame;
            if (isEnd != endOfFrame)
            {
                continue;
            }

            if (isEnd ? f >= r.ResumeFrame : r.Ready(t, f))
            {
                Advance(r, endOfFrame);
            }
        }

        snapshot.Clear();
    }

    private void Advance(Routine r, bool inEndOfFrame)
    {
        bool alive;
        try
        {
            alive = r.Step(now(), frame(), inEndOfFrame);
        }
        catch (Exception ex)
        {
            alive = false;
            // The error goes to the callback and only this routine ends; the rest of the pass goes
            // on if the callback returns.
            onError(r.Owner, ex);
        }

        if (!alive)
        {
            r.Stop();
        }
    }
}

/*
 * Runs an iterator piece by piece and records what it waits on in between. The runner calls Step,
 * which moves the innermost iterator on the stack to its next yield and turns the yielded value
 * into a wait kind with its time, frame, condition or waitable. In later frames Ready tells the
 * runner whether that wait is over. Once the iterators run out or Stop is called, the routine is
 * finished for good and a routine waiting on it can go on.
 */
using System.Collections;
using Tillmora.Engine.Core;

namespace Tillmora.Engine.Routines;

/// <summary>A running routine: an iterator resumed by the host each time its wait is over.</summary>
public sealed class Routine : IWaitable
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(IEnumerator body, Node? owner, RoutineRunner runner)
    {
        stack.Push(body);
        Owner = owner;
        Runner = runner;
    }

    public Node? Owner { get; }

    internal RoutineRunner Runner { get; }

    public bool IsRunning { get; private set; } = true;

    public bool KeepWaiting => IsRunning;

    // what the routine waits on now
    internal WaitKind Kind { get; private set; }

    /// <summary>
    /// Only the value that matches Kind counts; the others may still hold what earlier waits left.
    /// </summary>
    internal double ResumeAt { get; private set; }

    internal long ResumeFrame { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal IWaitable? Waitable { get; private set; }

    internal long YieldFrame { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        stack.Clear();
        Runner.Removed(this);
    }

    /// <summary>Runs the iterator up to its next wait. Returns false once the routine has finished.</summary>
    internal bool Step(double now, long frame, bool inEndOfFrame)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            moved = top.MoveNext();
            // The body may stop its own routine while it runs; the stack is then empty and the Pop
            // below would throw.
            if (!IsRunning)
            {
                return false;
            }

            if (!moved)
            {
                // The outer iterator goes on within this same step, so a nested one that ends
                // costs no extra frame.
                stack.Pop();
                continue;
            }

            YieldFrame = inEndOfFrame ? frame + 1 : frame;
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.Frames;
                    ResumeFrame = frame + 1;
                    return true;
                case WaitSeconds s:
                    Kind = WaitKind.Seconds;
                    ResumeAt = now + s.Seconds;
                    return true;
                case WaitFrames f:
                    Kind = WaitKind.Frames;
                    ResumeFrame = frame + f.Frames;
                    return true;
                case WaitUntil u:
                    Kind = WaitKind.Condition;
                    Condition = u.Condition;
                    return true;
                case WaitEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    ResumeFrame = inEndOfFrame ? frame + 1 : frame;
                    return true;
                // The loop runs a nested iterator at once, while a yielded Routine is no
                // enumerator and is only waited on in the next case.
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWaitable w:
                    Kind = WaitKind.Waitable;
                    Waitable = w;
                    return true;
                default:
                    Kind = WaitKind.Frames;
                    ResumeFrame = frame + 1;
                    return true;
            }
        }

        // the runner stops a finished routine, which takes it off its list
        return false;
    }

    /// <summary>Whether the wait is over in the routine step of this frame.</summary>
    internal bool Ready(double now, long frame)
    {
        // After a yield in the routine step of frame 10, even a zero-second wait or a condition
        // that already holds resumes in frame 11 at the earliest.
        if (frame <= YieldFrame && Kind != WaitKind.EndOfFrame)
        {
            return false;
        }

        // The tiny slack ends a timed wait whose summed frame times fall a rounding error short.
        // End-of-frame waits give false because the runner checks their ResumeFrame itself.
        return Kind switch
        {
            WaitKind.Frames => frame >= ResumeFrame,
            WaitKind.Seconds => now + 1e-9 >= ResumeAt,
            WaitKind.Condition => Condition!(),
            WaitKind.Waitable => !Waitable!.KeepWaiting,
            _ => false,
        };
    }

    internal enum WaitKind
    {
        Frames,
        Seconds,
        Condition,
        Waitable,
        EndOfFrame,
    }
}

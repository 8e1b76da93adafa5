/*
 * Checks when routines resume, how they nest and wait for each other, and when the runner lets go
 * of them. A routine belongs to a node and runs up to its first yield inside StartRoutine; after
 * that the host's frames drive it. The tests therefore count frames or ticks from that immediate
 * first step. Setup provides a host and a live owner node.
 */
using System.Collections;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Routines;

namespace Tillmora.Engine.Tests;

public class RoutineTests
{
    private static (HeadlessHost Host, Node Owner) Setup()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("Test", _ => { });
        host.Scenes.LoadImmediately("Test");
        var owner = host.SceneRoot!.AddChild(new Node("Owner"));
        return (host, owner);
    }

    /// <summary>
    /// Notes the frame number before and after the wait, so the difference between the two entries
    /// is the length of the wait in frames.
    /// </summary>
    private static IEnumerator Mark(List<long> frames, HeadlessHost host, object wait)
    {
        frames.Add(host.Time.Frame);
        yield return wait;
        frames.Add(host.Time.Frame);
    }

    /// <summary>
    /// A time wait ends on the first frame that reaches it: 0.25 s is passed at 0.3 s, on frame 3.
    /// Even a wait of 0 s costs one frame.
    /// </summary>
    public static TheoryData<string, int> WaitCases => new()
    {
        // what the routine waits on, and how many 0.1 s frames after it started it resumes
        { "null", 1 },
        { "frames:3", 3 },
        { "seconds:1", 10 },
        { "seconds:0.25", 3 },
        { "seconds:0", 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Waits_resume_on_the_right_frame(string wait, int framesLater)
    {
        var (host, owner) = Setup();
        host.Frames(1, 0.1f);
        // The number follows the prefix: "frames:" has 7 characters and "seconds:" has 8.
        object yielded = wait switch
        {
            "null" => null!,
            _ when wait.StartsWith("frames:", StringComparison.Ordinal) => Wait.Frames(int.Parse(wait[7..], System.Globalization.CultureInfo.InvariantCulture)),
            _ => Wait.Seconds(double.Parse(wait[8..], System.Globalization.CultureInfo.InvariantCulture)),
        };
        var frames = new List<long>();
        owner.StartRoutine(Mark(frames, host, yielded));
        Assert.Single(frames);
        // The three spare frames let a routine that resumes late still record its frame, so the
        // test fails on the number.
        host.Frames(framesLater + 3, 0.1f);
        Assert.Equal(frames[0] + framesLater, frames[1]);
    }

    [Fact]
    public void Wait_until_checks_from_the_next_frame_and_nested_routines_run_inside()
    {
        var (host, owner) = Setup();
        var flag = false;
        var log = new List<string>();
        owner.StartRoutine(Outer());
        // The nested routine also starts at once, so both entries are there before any frame.
        Assert.Equal(new[] { "outer", "inner" }, log);
        host.Frames(3);
        Assert.Equal(2, log.Count);
        flag = true;
        host.Frames();
        // One frame is enough for the inner routine to finish and the outer one to go on; nesting
        // adds no frame of delay.
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, log);

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.Until(() => flag);
            log.Add("inner done");
        }
    }

    [Fact]
    public void Routines_stop_with_their_owner_when_it_is_disabled_or_destroyed()
    {
        var (host, owner) = Setup();
        var ticks = 0;
        var routine = owner.StartRoutine(Forever());
        host.Frames(3);
        // One tick comes from StartRoutine and three from the frames.
        Assert.Equal(4, ticks);
        owner.SetActive(false);
        host.Frames(3);
        Assert.Equal(4, ticks);
        // Disabling ends the routine for good; making the owner active again does not resume it,
        // as the count below relies on.
        Assert.False(routine.IsRunning);

        owner.SetActive(true);
        owner.StartRoutine(Forever());
        Node.Destroy(owner);
        host.Frames(3);
        // The new routine ticks at once (5) and once more in the next frame (6), since the owner
        // is destroyed only at that frame's end.
        Assert.Equal(6, ticks);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Forever()));

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        var (host, owner) = Setup();
        var done = new List<string>();
        var first = owner.StartRoutine(Timed(0.5, "first"));
        owner.StartRoutine(After(first));
        // 0.45 s is short of the 0.5 s wait; 0.2 s more passes it and lets both routines finish,
        // the waiting one second.
        host.Seconds(0.45);
        Assert.Empty(done);
        host.Seconds(0.2);
        Assert.Equal(new[] { "first", "second" }, done);

        IEnumerator Timed(double s, string name)
        {
            yield return Wait.Seconds(s);
            done.Add(name);
        }

        IEnumerator After(Routine r)
        {
            yield return r;
            done.Add("second");
        }
    }

    [Fact]
    public void Routines_that_finish_leave_the_runner_whether_they_end_at_once_after_waiting_or_are_stopped()
    {
        // a long session starts thousands of short routines (card animations, button delays): the
        // runner must not keep the finished ones, or every node destroyed walks a list that keeps growing
        var (host, owner) = Setup();
        // Counts are compared with this starting value, so routines the host may run itself do not
        // matter.
        var before = host.Routines.Count;
        owner.StartRoutine(Ends());
        owner.StartRoutine(Waits(0.2));
        var stopped = owner.StartRoutine(Waits(10));
        // Ends finished inside StartRoutine and must not be counted, which leaves the two that
        // wait.
        Assert.Equal(before + 2, host.Routines.Count);
        host.Seconds(0.5);
        Assert.Equal(before + 1, host.Routines.Count);
        stopped.Stop();
        // Stop takes the routine off the list straight away, with no frame in between.
        Assert.Equal(before, host.Routines.Count);
        Assert.False(stopped.IsRunning);

        static IEnumerator Ends()
        {
            yield break;
        }

        static IEnumerator Waits(double s)
        {
            yield return Wait.Seconds(s);
        }
    }
}

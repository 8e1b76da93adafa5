/*
 * Checks that tweens reach their end values, start and stop when they should, and combine into
 * sequences and loops. A tween is made through a node, optionally shaped by chained settings such
 * as SetEase and SetDelay, and then driven by the host's frames. Frame counts and step lengths are
 * chosen so that the expected values follow from simple arithmetic, mostly with linear easing.
 * Setup supplies the host and the scene root that the nodes are added to.
 */
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;

namespace Tillmora.Engine.Tests;

public class TweenTests
{
    private static (HeadlessHost Host, Node Root) Setup()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("Test", _ => { });
        host.Scenes.LoadImmediately("Test");
        return (host, host.SceneRoot!);
    }

    [Fact]
    public void Each_kind_of_tween_ends_exactly_on_its_end_value()
    {
        var (host, root) = Setup();
        var mover = root.AddChild(new Node("Mover"));
        var parent = root.AddChild(new Node("Parent") { LocalPosition = new Vector2(10, 0) });
        var local = parent.AddChild(new Node("Local"));
        var jumper = root.AddChild(new Node("Jumper"));
        var image = root.AddChild(new CanvasNode()).AddChild(new ImageNode("Image"));
        var bar = image.AddChild(new FillBar("Bar"));

        // OutBack overshoots its target on the way, so ending on it exactly depends on the last
        // step and not on the curve staying in range.
        mover.MoveTo(new Vector2(3, -2), 0.5f).SetEase(Ease.OutBack);
        local.LocalMoveTo(new Vector2(1, 1), 0.5f);
        jumper.JumpTo(new Vector2(4, 0), 2f, 2, 0.5f);
        mover.RotateTo(90, 0.5f);
        mover.ScaleTo(2f, 0.5f).SetEase(Ease.OutBounce);
        image.FadeTo(0.25f, 0.5f);
        image.AnchorPosTo(new Vector2(40, -30), 0.5f).SetEase(Ease.InOutCubic);
        bar.FillTo(0.75f, 0.5f);

        // Ten frames of 0.03 s make 0.3 of the 0.5 s; the next ten pass the end at 0.6 s.
        host.Frames(10, 0.03f);
        Assert.NotEqual(new Vector2(3, -2), mover.Position);
        Assert.True(jumper.Position.Y > 0, "a jump rises above the straight line");

        host.Frames(10, 0.03f);
        Assert.Equal(new Vector2(3, -2), mover.Position);
        // The tween moves in the parent's space, so world position is (10, 0) + (1, 1).
        Assert.Equal(new Vector2(11, 1), local.Position);
        Assert.Equal(new Vector2(4, 0), jumper.Position);
        Assert.Equal(90f, mover.LocalRotation);
        Assert.Equal(new Vector2(2, 2), mover.LocalScale);
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(new Vector2(40, -30), image.AnchoredPosition);
        Assert.Equal(0.75f, bar.FillAmount);
        // Finished tweens must leave the runner, or the list would grow during a long session.
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void A_tween_starts_the_frame_after_it_is_made_and_captures_its_start_then()
    {
        var (host, root) = Setup();
        var n = root.AddChild(new Node("N"));
        n.LocalMoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Moved after the tween was made, so the start value has to be read later, when the tween
        // begins, and not when it is created.
        n.LocalPosition = new Vector2(5, 0);
        host.Frames(5, 0.1f);
        Assert.Equal(5f, n.LocalPosition.X, 3);
        host.Frames(5, 0.1f);
        // At 1.0 s the delay is over and the move is half done: 5 + (10 - 5) * 0.5 = 7.5. A start
        // captured as 0 would give 5.
        Assert.Equal(7.5f, n.LocalPosition.X, 3);
        host.Frames(5, 0.1f);
        Assert.Equal(10f, n.LocalPosition.X, 3);
    }

    [Fact]
    public void Sequences_place_tweens_and_callbacks_on_one_timeline()
    {
        var (host, root) = Setup();
        var n = root.AddChild(new Node("N"));
        var events = new List<(string What, double At)>();
        // The move and the scale share 0 to 0.5 s, the callback falls at 0.5, the interval lasts
        // until 0.8 and the rotation until 1.0. InsertCallback takes a time on the timeline and
        // adds nothing to the length.
        var seq = n.Sequence()
            .Append(n.LocalMoveTo(new Vector2(1, 0), 0.5f).SetEase(Ease.Linear))
            .Join(n.ScaleTo(3f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add(("after move", host.Time.Elapsed)))
            .AppendInterval(0.3f)
            .Append(n.RotateTo(45, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(0.2f, () => events.Add(("inserted", host.Time.Elapsed)));
        seq.OnComplete(() => events.Add(("complete", host.Time.Elapsed)));
        Assert.Equal(1.0f, seq.Duration, 4);

        host.Frames(3, 0.1f);
        // At 0.3 s the first pair is 60% done: x is 0.6 and the scale is 1 + (3 - 1) * 0.6 = 2.2,
        // while the rotation has yet to begin.
        Assert.Equal(0.6f, n.LocalPosition.X, 3);
        Assert.Equal(2.2f, n.LocalScale.X, 3);
        Assert.Equal(0f, n.LocalRotation);

        host.Frames(10, 0.1f);
        Assert.Equal(new Vector2(1, 0), n.LocalPosition);
        Assert.Equal(45f, n.LocalRotation, 3);
        // Callbacks fire by their time and not in the order they were added, so "inserted" at 0.2
        // s comes first.
        Assert.Equal(new[] { "inserted", "after move", "complete" }, events.Select(e => e.What));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Tweens_die_with_their_node_and_can_be_killed_or_completed()
    {
        var (host, root) = Setup();
        var a = root.AddChild(new Node("A"));
        var completed = false;
        a.LocalMoveTo(new Vector2(10, 0), 1f).OnComplete(() => completed = true);
        host.Frames(3, 0.1f);
        Node.Destroy(a);
        // Two more seconds would have finished the 1 s tween, so an unset flag shows that
        // destroying the node dropped it without running OnComplete.
        host.Frames(20, 0.1f);
        Assert.False(completed);
        Assert.Equal(0, host.Tweens.Count);

        var b = root.AddChild(new Node("B"));
        b.LocalMoveTo(new Vector2(10, 0), 1f).OnComplete(() => completed = true);
        host.Frames(2, 0.1f);
        // Returns the number of tweens killed. With complete set, the node jumps to the end value
        // and OnComplete runs within the call, with no further frame.
        Assert.Equal(1, b.KillTweens(complete: true));
        Assert.True(completed);
        Assert.Equal(new Vector2(10, 0), b.LocalPosition);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back()
    {
        var (host, root) = Setup();
        var n = root.AddChild(new Node("N"));
        var done = 0;
        // SetLoops counts single legs, so 2 means once there and once back, 0.5 s each.
        n.LocalMoveTo(new Vector2(2, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        host.Frames(5, 0.1f);
        Assert.Equal(2f, n.LocalPosition.X, 3);
        host.Frames(3, 0.1f);
        // 0.3 s into the way back, 60% of the distance is undone: 2 * (1 - 0.6) = 0.8.
        Assert.Equal(0.8f, n.LocalPosition.X, 3);
        host.Frames(5, 0.1f);
        Assert.Equal(0f, n.LocalPosition.X, 3);
        // OnComplete belongs to the whole run, so it fires once and not after each leg.
        Assert.Equal(1, done);
    }
}

/*
 * Pins down the order in which a host wakes, starts, updates, draws and destroys nodes, and how it
 * treats long frames and exceptions. Probe nodes and a logging renderer write into one shared
 * list, so the order of entries shows the order of calls across nodes and drawing. Tests often run
 * a frame or two first and then clear the list, which leaves only the calls under study.
 * NewHostWithScene supplies a host with an empty scene whose root the nodes are added to.
 */
using System.Collections;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;

namespace Tillmora.Engine.Tests;

public class LifecycleTests
{
    private static HeadlessHost NewHostWithScene(out Node root)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("Test", _ => { });
        host.Scenes.LoadImmediately("Test");
        root = host.SceneRoot!;
        return host;
    }

    [Fact]
    public void Nodes_wake_when_added_start_next_frame_and_update_parents_before_children()
    {
        var log = new List<string>();
        var host = NewHostWithScene(out var root);
        var parent = root.AddChild(new Probe("P", log));
        parent.AddChild(new Probe("C1", log));
        parent.AddChild(new Probe("C2", log));
        // Awake and OnEnable run inside AddChild, before any frame, so the parent's pair is logged
        // before its children exist.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "C1.Awake", "C1.OnEnable", "C2.Awake", "C2.OnEnable" }, log);

        log.Clear();
        host.Frames();
        // All the new nodes start before the first of them updates, so an Update can count on its
        // siblings having started.
        Assert.Equal(new[] { "P.Start", "C1.Start", "C2.Start", "P.Update", "C1.Update", "C2.Update" }, log);
    }

    [Fact]
    public void Inactive_nodes_neither_wake_nor_update_until_activated()
    {
        var log = new List<string>();
        var host = NewHostWithScene(out var root);
        var hidden = new Probe("H", log);
        // Deactivated before it is added, so AddChild must not wake it; Awake waits for the first
        // activation.
        hidden.SetActive(false);
        root.AddChild(hidden);
        host.Frames(2);
        Assert.Empty(log);

        hidden.SetActive(true);
        host.Frames();
        Assert.Equal(new[] { "H.Awake", "H.OnEnable", "H.Start", "H.Update" }, log);

        log.Clear();
        // Disabling the root reaches its descendants: the probe gets OnDisable at once and no
        // Update in the frame that follows.
        root.SetActive(false);
        host.Frames();
        Assert.Equal(new[] { "H.OnDisable" }, log);
    }

    [Fact]
    public void A_frame_runs_input_start_update_routines_tweens_draw_end_of_frame_then_destroys()
    {
        var log = new List<string>();
        var host = NewHostWithScene(out var root);
        host.Renderer = new LoggingRenderer(log);
        var doomed = root.AddChild(new Probe("D", log));
        var probe = root.AddChild(new Probe("U", log));
        // This frame uses up the Start calls, so the logs below hold only what repeats in a frame.
        host.Frames();
        // The routine runs to its first yield at once, which is why its next step falls in the
        // coming frame.
        probe.StartRoutine(Steps(log));
        // At 10 s the tween outlasts the test, so its setter logs an entry in both frames.
        probe.To(() => 0f, _ => log.Add("tween"), 1f, 10f);
        log.Clear();

        host.Frames();
        // Destroy only marks the node. It still updates in the next frame and is taken down after
        // that frame's draw.
        Node.Destroy(doomed);
        Assert.Equal(new[] { "D.Update", "U.Update", "routine", "tween", "draw", "end-of-frame" }, log);

        log.Clear();
        host.Frames();
        Assert.Equal(new[] { "D.Update", "U.Update", "tween", "draw", "D.OnDisable", "D.OnDestroy" }, log.Where(l => l != "routine" && l != "end-of-frame"));
        Assert.True(doomed.IsDestroyed);
        Assert.Null(doomed.Parent);

        static IEnumerator Steps(List<string> log)
        {
            yield return null;
            log.Add("routine");
            yield return Wait.EndOfFrame;
            log.Add("end-of-frame");
            // A long wait keeps the routine alive without adding further entries.
            yield return Wait.Seconds(100);
        }
    }

    [Fact]
    public void A_new_scene_starts_its_nodes_in_one_frame_and_is_drawn_from_the_next()
    {
        var log = new List<string>();
        var host = NewHostWithScene(out _);
        host.Scenes.Register("Farm", r => r.AddChild(new Probe("F", log)));
        host.Renderer = new LoggingRenderer(log);
        host.Frames();
        host.Scenes.Load("Farm");
        log.Clear();

        // the frame that asks for the scene draws the old one, and builds the new one at its end
        host.Frames();
        Assert.Equal(new[] { "draw", "F.Awake", "F.OnEnable" }, log);

        log.Clear();
        host.Frames();
        // The nodes start and update in this frame but nothing is drawn, so "draw" is missing
        // until the next one.
        Assert.Equal(new[] { "F.Start", "F.Update" }, log);

        log.Clear();
        host.Frames();
        Assert.Equal(new[] { "F.Update", "draw" }, log);
    }

    [Fact]
    public void A_frame_that_spends_long_starting_nodes_leaves_its_drawing_to_the_next_but_never_two_in_a_row()
    {
        var log = new List<string>();
        var host = NewHostWithScene(out var root);
        host.Renderer = new LoggingRenderer(log);
        // The first frame of a fresh scene skips its drawing too, so two frames are run to get
        // past that before measuring.
        host.Frames(2);
        log.Clear();

        // a large popup's start, well past the budget, in two frames running
        var slow = TimeSpan.FromSeconds(EngineHost.StartsDrawBudgetSeconds * 3);
        root.AddChild(new SlowStart("A", log, slow));
        host.Frames();
        Assert.Equal(new[] { "A.Start" }, log);

        log.Clear();
        root.AddChild(new SlowStart("B", log, slow));
        host.Frames();
        // B is as slow as A, but the frame before was already left undrawn, so this one must draw.
        Assert.Equal(new[] { "B.Start", "draw" }, log);
    }

    /// <summary>
    /// Start really sleeps, because the budget is compared with real time spent and not with the
    /// frame's delta.
    /// </summary>
    private sealed class SlowStart(string name, List<string> log, TimeSpan takes) : Node(name)
    {
        protected override void Start()
        {
            Thread.Sleep(takes);
            log.Add($"{Name}.Start");
        }
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_long_and_takes_children_with_it()
    {
        var log = new List<string>();
        var host = NewHostWithScene(out var root);
        var parent = root.AddChild(new Probe("P", log));
        var child = parent.AddChild(new Probe("C", log));
        host.Frames();
        Node.Destroy(parent, 0.5f);
        // 29 frames make 0.483 s, just short of the 0.5 s delay; two more make 0.517 s and pass
        // it.
        host.Frames(29, 1f / 60f);
        Assert.False(parent.IsDestroyed);
        host.Frames(2, 1f / 60f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The child's OnDestroy comes before its parent's, so a parent is torn down after what it
        // holds.
        Assert.Equal(new[] { "C.OnDestroy", "P.OnDestroy" }, log.Where(l => l.EndsWith("OnDestroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void Long_stalls_are_clamped_so_timers_do_not_jump()
    {
        var host = NewHostWithScene(out _);
        // A 6 s step is cut to MaxDelta, while NaN and negative steps count as 0, so time cannot
        // run backwards or become NaN.
        host.Step(6f);
        Assert.Equal(FrameTime.MaxDelta, host.Time.Delta, 5);
        host.Step(float.NaN);
        Assert.Equal(0f, host.Time.Delta);
        host.Step(-1f);
        Assert.Equal(0f, host.Time.Delta);
    }

    [Fact]
    public void Errors_in_game_code_surface_after_the_frame_without_breaking_it()
    {
        var log = new List<string>();
        var host = NewHostWithScene(out var root);
        // The failing node is added first, so the good one's update shows that the frame went on
        // past the exception.
        root.AddChild(new Probe("Bad", log) { OnUpdateDo = _ => throw new InvalidOperationException("boom") });
        var good = root.AddChild(new Probe("Good", log));
        // By default the exception is held until the frame is done and then thrown out of Frames.
        var ex = Assert.Throws<InvalidOperationException>(() => host.Frames());
        Assert.Equal("boom", ex.Message);
        Assert.Equal(1, good.Updates);

        var lines = new List<string>();
        var logging = HeadlessHost.Create(lines.Add);
        logging.ErrorMode = ErrorMode.Log;
        logging.Scenes.Register("S", r => r.AddChild(new Probe("Bad", log) { OnUpdateDo = _ => throw new InvalidOperationException("boom") }));
        logging.Scenes.LoadImmediately("S");
        logging.Frames(2);
        // In Log mode Frames does not throw: each of the two frames writes one line with the
        // message to the sink given to Create.
        Assert.Equal(2, lines.Count(l => l.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Find_follows_a_path_of_names()
    {
        var root = new Node("Root");
        var canvas = root.AddChild(new Node("Canvas"));
        var item = canvas.AddChild(new Node("PlantItem"));
        Assert.Same(item, root.Find("Canvas/PlantItem"));
        Assert.Null(root.Find("Canvas/Missing"));
        // Moving a node under its own descendant would make a loop in the tree, so it is refused.
        Assert.Throws<InvalidOperationException>(() => canvas.SetParent(item));
    }

    /// <summary>
    /// Stands in for drawing and adds one entry per Render call, so a frame that is not drawn
    /// leaves no "draw" in the log.
    /// </summary>
    private sealed class LoggingRenderer : IRenderer
    {
        private readonly List<string> log;

        public LoggingRenderer(List<string> log) => this.log = log;

        public void Render(EngineHost host) => log.Add("draw");
    }
}

/*
 * Checks how scenes are switched and how node templates are loaded. Load waits for the end of the
 * frame, LoadAsync adds a background stage that can be held back, and LoadImmediately switches on
 * the spot, which the tests use to open their first scene. A held load stays at progress 0.9 with
 * the old scene still active. Persistent nodes live under their own root, so they and their
 * routines outlast a switch.
 */
using System.Collections;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Routines;

namespace Tillmora.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Loading_a_scene_replaces_the_open_one_at_the_end_of_the_frame_and_keeps_persistent_nodes()
    {
        var log = new List<string>();
        var host = HeadlessHost.Create();
        host.Scenes.Register("A", r => r.AddChild(new Probe("a", log)));
        host.Scenes.Register("B", r => r.AddChild(new Probe("b", log)));
        host.Scenes.LoadImmediately("A");
        var keeper = host.SceneRoot!.AddChild(new Probe("keeper", log));
        // Moves the node from the scene's root to PersistentRoot, which the switch leaves alone.
        host.MakePersistent(keeper);
        host.Frames();
        log.Clear();

        host.Scenes.Load("B");
        // Load only records the request, so the old scene is still active until a frame has run.
        Assert.Equal("A", host.Scenes.ActiveSceneName);
        host.Frames();
        Assert.Equal("B", host.Scenes.ActiveSceneName);
        Assert.Contains("a.OnDestroy", log);
        Assert.Contains("b.Awake", log);
        Assert.DoesNotContain("keeper.OnDestroy", log);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(host.PersistentRoot, keeper.Parent);

        // Scene B woke at the end of the last frame, so its nodes start in this one.
        host.Frames();
        Assert.Contains("keeper.Update", log);
        Assert.Contains("b.Start", log);
        // An unregistered name fails in the call itself, not later at the end of the frame.
        Assert.Throws<KeyNotFoundException>(() => host.Scenes.Load("Nowhere"));
    }

    [Fact]
    public void A_background_load_takes_a_frame_and_can_be_held_before_it_switches_in()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("Loading", _ => { });
        host.Scenes.Register("Game", r => r.AddChild(new Node("Farm")));
        host.Scenes.LoadImmediately("Loading");
        var load = host.Scenes.LoadAsync("Game");
        // Must be set before the next frame, or the load could finish and switch scenes unheld.
        load.AllowSceneActivation = false;
        host.Frames(3);
        Assert.Equal("Loading", host.Scenes.ActiveSceneName);
        // Progress stops at 0.9 while the load is held; the rest stands for the switch itself.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);

        load.AllowSceneActivation = true;
        host.Frames();
        Assert.True(load.IsDone);
        Assert.Equal("Game", host.Scenes.ActiveSceneName);
        Assert.NotNull(host.SceneRoot!.Find("Farm"));
    }

    [Fact]
    public void A_background_load_waits_while_the_hosts_gate_is_shut()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("Loading", _ => { });
        host.Scenes.Register("Game", _ => { });
        host.Scenes.LoadImmediately("Loading");
        var ready = false;
        // The gate is a function asked again as frames pass, so changing the variable is enough to
        // open it. It holds back loads for the whole host, whereas AllowSceneActivation belongs to
        // a single load.
        host.Scenes.ActivationGate = () => ready;
        var load = host.Scenes.LoadAsync("Game");
        host.Frames(5);
        Assert.Equal("Loading", host.Scenes.ActiveSceneName);
        Assert.Equal(0.9f, load.Progress);

        ready = true;
        host.Frames();
        Assert.True(load.IsDone);
        Assert.Equal("Game", host.Scenes.ActiveSceneName);

        // a load made at once is never held
        ready = false;
        host.Scenes.Load("Loading");
        host.Frames();
        Assert.Equal("Loading", host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_routine_on_a_persistent_node_waits_for_a_scene_load_across_it()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("Loading", _ => { });
        host.Scenes.Register("Game", _ => { });
        host.Scenes.LoadImmediately("Loading");
        var service = new Node("Service");
        // Has to be done before the load: a routine stops when its node is destroyed, and a node
        // in the "Loading" scene would go with it.
        host.MakePersistent(service);
        var reached = "";
        service.StartRoutine(Go());
        host.FramesUntil(() => reached != "");
        Assert.Equal("Game", reached);

        IEnumerator Go()
        {
            var load = host.Scenes.LoadAsync("Game");
            // Yielding the load resumes the routine once the new scene is active, so the name read
            // next is already "Game".
            yield return load;
            reached = host.Scenes.ActiveSceneName!;
        }
    }

    [Fact]
    public void Templates_load_no_sooner_than_the_next_frame()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadImmediately("S");
        var made = 0;
        host.Resources.Register("Popups/TestPopup", () =>
        {
            made++;
            return new Node("TestPopup");
        });

        // The request comes back unfinished with a null Template, so callers have to wait for
        // IsDone before using it.
        var request = host.Resources.LoadAsync("Popups/TestPopup");
        Assert.False(request.IsDone);
        Assert.Null(request.Template);
        host.Frames();
        Assert.True(request.IsDone);
        var popup = request.Template!.Instantiate(host.SceneRoot);
        // Loading and instantiating together ran the factory once, so no extra node was built
        // along the way.
        Assert.Equal(1, made);
        Assert.Same(host.SceneRoot, popup.Parent);
        Assert.Throws<KeyNotFoundException>(() => host.Resources.LoadAsync("Popups/Missing"));
    }
}

/*
 * Checks how pointer input travels from the host to buttons, scroll views and the world, and how
 * canvas coordinates map to the screen. Setup builds a scene with a camera and a canvas, and each
 * test adds its own nodes to it. Press, MoveTo and Release queue input that takes effect when
 * Frames runs, while the Click, Drag and Wheel helpers need no Frames call before their result is
 * read. Input that lands on a button is kept from the world, which WorldWatcher observes from
 * inside the node tree.
 */
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;

namespace Tillmora.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// A scene has to be loaded before SceneRoot can be used, so that comes before the camera and
    /// canvas are added.
    /// </summary>
    private static HeadlessHost Setup(out Node root, out CanvasNode canvas)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadImmediately("S");
        root = host.SceneRoot!;
        root.AddChild(new Camera2D { OrthographicSize = 10 });
        canvas = root.AddChild(new CanvasNode());
        host.Frames();
        return host;
    }

    [Fact]
    public void A_swipe_that_falls_inside_one_frame_keeps_every_point_it_passed_and_a_plain_click_keeps_none()
    {
        var host = Setup(out _, out _);
        var points = new[] { new Vector2(10, 10), new Vector2(40, 10), new Vector2(80, 12) };
        // The whole swipe is queued before a single frame runs, so a host that kept only the
        // latest pointer position would lose the points between.
        host.Press(new Vector2(0, 10));
        foreach (var p in points)
        {
            host.MoveTo(p);
        }

        host.Release(new Vector2(90, 12));
        host.Frames();
        // The path holds the moves and the release point but not the press point (0, 10), so three
        // moves give four entries.
        Assert.Equal([.. points, new Vector2(90, 12)], host.Input.HeldPath);
        Assert.False(host.Input.Held);

        host.Click(new Vector2(5, 5));
        Assert.Empty(host.Input.HeldPath);

        // moves without the button down are no swipe
        host.MoveTo(new Vector2(60, 60));
        host.Frames();
        Assert.Empty(host.Input.HeldPath);
    }

    [Fact]
    public void The_front_most_button_takes_the_click_and_the_world_never_sees_it()
    {
        var host = Setup(out var root, out var canvas);
        var plot = root.AddChild(new SpriteNode("Plot", null, new Vector2(20, 20)));
        plot.Collider = new BoxCollider2D(plot.Size);
        var back = canvas.AddChild(new ButtonNode("Back"));
        back.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // Both buttons share a centre, and the one added later lies in front where they overlap.
        var front = canvas.AddChild(new ButtonNode("Front"));
        front.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var clicks = new List<string>();
        back.Clicked += () => clicks.Add("back");
        front.Clicked += () => clicks.Add("front");
        var worldPresses = 0;
        root.AddChild(new WorldWatcher(() => worldPresses++));

        host.Click(front);
        // From the centre, front reaches 100 canvas units sideways and back reaches 200, so a
        // point 150 to the right hits only back. CanvasScale turns those units into screen pixels.
        host.Click(host.ScreenPointOf(back) + new Vector2(150, 0) * host.CanvasScale);
        Assert.Equal(new[] { "front", "back" }, clicks);
        Assert.Equal(0, worldPresses);

        // off the buttons the press reaches the world, where the plot is under it
        var corner = host.CanvasToScreen(new Vector2(100, 100));
        host.Click(corner);
        Assert.Equal(1, worldPresses);
        Assert.Same(plot, host.HitTestWorldAtScreen(corner, new List<Node>()));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_one_click()
    {
        var host = Setup(out _, out var canvas);
        var button = canvas.AddChild(new ButtonNode("B"));
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        var clicks = 0;
        button.Clicked += () => clicks++;
        var p = host.ScreenPointOf(button);
        // Two full clicks are queued before one frame, and both must be counted rather than merged
        // into one.
        host.Press(p);
        host.Release(p);
        host.Press(p);
        host.Release(p);
        host.Frames();
        Assert.Equal(2, clicks);
        // Pressed and Released can both be true in the same frame; Held tells the state at its
        // end, with the button up.
        Assert.True(host.Input.Pressed && host.Input.Released && !host.Input.Held);
    }

    [Fact]
    public void Releasing_away_from_the_button_or_dragging_does_not_click_and_disabled_buttons_ignore_clicks()
    {
        var host = Setup(out _, out var canvas);
        var button = canvas.AddChild(new ButtonNode("B"));
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        var clicks = 0;
        button.Clicked += () => clicks++;
        var p = host.ScreenPointOf(button);
        host.Press(p);
        // The press needs its own frame here so that IsHeld can be seen before the release.
        host.Frames();
        Assert.True(button.IsHeld);
        host.Release(p + new Vector2(0, 400));
        host.Frames();
        Assert.False(button.IsHeld);

        button.Interactable = false;
        host.Click(button);
        // One check covers both cases: the release 400 pixels away and the click on the disabled
        // button must each leave the count at zero.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void World_hits_come_front_most_first()
    {
        var host = Setup(out var root, out _);
        var low = root.AddChild(new Node("Low") { SortingOrder = 0, Collider = new CircleCollider2D(2) });
        var high = root.AddChild(new Node("High") { SortingOrder = 5, Collider = new BoxCollider2D(new Vector2(2, 2)) });
        var later = root.AddChild(new Node("Later") { SortingOrder = 0, Collider = new CircleCollider2D(2) });
        var away = root.AddChild(new Node("Away") { LocalPosition = new Vector2(8, 8), Collider = new CircleCollider2D(1) });
        // The scale applies to the collider too: radius 1 * 3 reaches from x = -9 to x = -3, so
        // the test point at -3.5 is inside.
        var scaled = root.AddChild(new Node("Scaled") { LocalPosition = new Vector2(-6, 0), LocalScale = new Vector2(3, 3), Collider = new CircleCollider2D(1) });

        // The higher SortingOrder comes first; between equal orders the node added later wins, so
        // "Later" precedes "Low".
        Assert.Equal(new Node[] { high, later, low }, host.HitTestWorld(Vector2.Zero));
        Assert.Equal(new Node[] { scaled }, host.HitTestWorld(new Vector2(-3.5f, 0)));
        later.SetActive(false);
        Assert.Equal(new Node[] { high, low }, host.HitTestWorld(new Vector2(0.5f, 0.5f)));
        // The point is 2 units from the centre of "Away", whose radius is 1, so nothing is hit.
        Assert.Empty(host.HitTestWorld(new Vector2(8, 6)));
        Assert.NotNull(away);
    }

    [Fact]
    public void Scroll_views_clip_what_can_be_hit_and_a_drag_scrolls_instead_of_clicking()
    {
        var host = Setup(out _, out var canvas);
        var scroll = canvas.AddChild(new ScrollView("List"));
        scroll.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        // Content of 1200 in a view 400 high leaves 800 to scroll.
        scroll.SetContentLength(1200);
        scroll.DecelerationRate = 0f;
        var clicks = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var row = scroll.Content.AddChild(new ButtonNode($"Row{i}"));
            // Each row is pinned to the top edge at full width, and its top sits 200 * i below the
            // top of the content. Row 3 therefore starts at 600, outside the 400 that show at
            // first.
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.AnchoredPosition = new Vector2(0, -200 * i);
            row.SizeDelta = new Vector2(0, 180);
            // The lambda needs its own copy: a for loop has one shared i, which would be 6 by the
            // time a row is clicked.
            var index = i;
            row.Clicked += () => clicks.Add(index);
        }

        var row3 = (ButtonNode)scroll.Content.Find("Row3")!;
        Assert.Null(host.HitTestUI(row3.CanvasCenter));
        host.Click(host.ScreenPointOf((UINode)scroll.Content.Find("Row0")!));
        Assert.Equal(new[] { 0 }, clicks);

        var start = host.ScreenPointOf(scroll);
        // Screen y grows downwards, so a negative y drags upwards and moves the content towards
        // its later rows.
        host.Drag(start, start + new Vector2(0, -400 * host.CanvasScale));
        Assert.Equal(new[] { 0 }, clicks);
        Assert.InRange(scroll.Offset, 400f, 460f); // the drag, plus one frame of fling after the release
        Assert.Same(row3, host.HitTestUI(row3.CanvasCenter));

        // The wheel takes the list back to its beginning, where the offset stops at 0 instead of
        // going negative.
        host.Wheel(start, 10);
        Assert.Equal(0f, scroll.Offset);
    }

    [Fact]
    public void Canvas_layout_follows_anchors_and_the_canvas_fills_any_window_shape()
    {
        var services = HeadlessHost.CreateServices(display: new Platform.FixedDisplay(540, 1200));
        var host = new HeadlessHost(services);
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadImmediately("S");
        var canvas = host.SceneRoot!.AddChild(new CanvasNode());
        host.Frames();
        // A 540x1200 display at scale 0.5 gives a canvas of 540 / 0.5 = 1080 by 1200 / 0.5 = 2400
        // units.
        Assert.Equal(0.5f, host.CanvasScale);
        Assert.Equal(new Vector2(1080, 2400), canvas.Size);

        var top = canvas.AddChild(new UINode("TopBar"));
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(-40, 200);
        top.AnchoredPosition = new Vector2(0, -10);
        // The width is 1080 - 40 = 1040, centred from x = 20. The pivot is the top edge, placed at
        // 2400 - 10 = 2390, so the bottom is at 2190.
        Assert.Equal(new Core.Rect(20, 2190, 1040, 200), top.CanvasRect);

        var filler = top.AddChild(new UINode("Fill")).Stretch(10, 20, 30, 40);
        // The margins are left, bottom, right and top: x = 20 + 10, y = 2190 + 20, width = 1040 -
        // 10 - 30, height = 200 - 20 - 40.
        Assert.Equal(new Core.Rect(30, 2210, 1000, 140), filler.CanvasRect);
        // The canvas origin is the bottom left corner, while the screen counts y from the top, so
        // the origin maps to y = 1200.
        Assert.Equal(new Vector2(0, 1200), host.CanvasToScreen(Vector2.Zero));
    }

    /// <summary>
    /// Polls the input in Update, as a game node would, so it reports a press only in a frame where
    /// WorldPressed is set.
    /// </summary>
    private sealed class WorldWatcher : Node
    {
        private readonly Action onPress;

        public WorldWatcher(Action onPress) => this.onPress = onPress;

        protected override void Update(float deltaTime)
        {
            if (Host!.Input.WorldPressed)
            {
                onPress();
            }
        }
    }
}

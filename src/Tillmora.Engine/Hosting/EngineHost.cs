using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.Platform;
using Tillmora.Engine.Resources;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Scenes;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;

namespace Tillmora.Engine.Hosting;

/// <summary>What draws the tree each frame; the desktop window has one, headless hosts none.</summary>
public interface IRenderer
{
    void Render(EngineHost host);
}

/// <summary>How errors thrown by game code inside a frame are handled.</summary>
public enum ErrorMode
{
    /// <summary>The frame finishes, then the first error is thrown from <see cref="EngineHost.Step"/> (tests).</summary>
    Throw,

    /// <summary>The error goes to the platform log and the game goes on (the shipped game).</summary>
    Log,
}

/// <summary>
/// The running game: owns the node tree, the scenes, input, routines and tweens, and steps them frame by
/// frame in a fixed order. The desktop window and the headless test host both drive one of these.
/// </summary>
public partial class EngineHost
{
    [ThreadStatic]
    private static EngineHost? current;

    private readonly List<Node> pendingStarts = new();
    private readonly List<Node> startSnapshot = new();
    private readonly List<Node> destroyQueue = new();
    private readonly List<(Node Node, double At)> delayedDestroys = new();
    private readonly List<CanvasNode> canvases = new();
    private readonly List<CanvasNode> canvasOrder = new();
    private readonly List<Camera2D> cameras = new();
    private readonly List<(Node Node, int Order)> worldHits = new();
    private readonly List<Exception> errors = new();
    private int canvasSerial;

    public EngineHost(PlatformServices services)
    {
        Services = services;
        current = this;
        Routines = new RoutineRunner(() => Time.Elapsed, () => Time.Frame, ReportError);
        Tweens = new TweenRunner(() => Time.Frame, ex => ReportError(null, ex));
        Resources = new ResourceRegistry(() => Time.Frame);
        Input = new InputSystem(this);
        Scenes = new SceneManager(this);
        PersistentRoot = new Node("Persistent") { RootHost = this };
        PersistentRoot.SetHostRecursive(this);
        PersistentRoot.RunAwake();
        PersistentRoot.RefreshEnabledAfterAttach();
    }

    /// <summary>The host running on this thread. Set when a host is made and whenever it steps a frame.</summary>
    public static EngineHost Current => current ?? throw new InvalidOperationException("No engine host is running on this thread.");

    public static bool HasCurrent => current is not null;

    public PlatformServices Services { get; }

    /// <summary>The services this host runs, one per type: how nodes find the game they belong to.</summary>
    public HostServices Context { get; } = new();

    public FrameTime Time { get; } = new();

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public ResourceRegistry Resources { get; }

    public InputSystem Input { get; }

    public SceneManager Scenes { get; }

    public IRenderer? Renderer { get; set; }

    public ErrorMode ErrorMode { get; set; } = ErrorMode.Throw;

    /// <summary>Nodes that survive every scene load.</summary>
    public Node PersistentRoot { get; }

    /// <summary>The open scene's root; null before the first scene loads.</summary>
    public Node? SceneRoot => Scenes.ActiveRoot;

    /// <summary>
    /// Set when the game cannot go on (its save or catalogue cannot be read): the message the player
    /// must see. Hosts stop stepping frames and show it.
    /// </summary>
    public string? FatalError { get; private set; }

    /// <summary>Set when the game asks to quit; the desktop host then closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when the window gains (true) or loses (false) focus, or is minimised.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once before the process ends, so the game can write what it holds.</summary>
    public event Action? Quitting;

    /// <summary>The first active camera, the one the world is drawn with.</summary>
    public Camera2D? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    /// <summary>Active canvases, back to front.</summary>
    public IReadOnlyList<CanvasNode> Canvases
    {
        get
        {
            SortCanvases();
            return canvasOrder;
        }
    }

    public int ScreenWidth => Math.Max(1, Services.Display.Width);

    public int ScreenHeight => Math.Max(1, Services.Display.Height);

    /// <summary>Screen pixels per canvas unit: the reference canvas fits inside the game area.</summary>
    public float CanvasScale => MathF.Min(ScreenWidth / CanvasNode.ReferenceWidth, ScreenHeight / CanvasNode.ReferenceHeight);

    /// <summary>The canvas size in canvas units: the reference size widened or heightened to fill the area.</summary>
    public Vector2 CanvasSize => new(ScreenWidth / CanvasScale, ScreenHeight / CanvasScale);

    /// <summary>Makes this host the current one for the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Set when the game asks to switch between windowed and full screen; the window host takes it.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void RequestFullscreenToggle() => FullscreenToggleRequested = true;

    /// <summary>Returns whether a toggle was asked for since the last call, and clears the request.</summary>
    public bool TakeFullscreenToggle()
    {
        var asked = FullscreenToggleRequested;
        FullscreenToggleRequested = false;
        return asked;
    }

    /// <summary>Stops the game with a message for the player; the first message is the one kept.</summary>
    public void Fail(string message)
    {
        Services.Log(message);
        FatalError ??= message;
    }

    public void NotifyFocus(bool focused)
    {
        MakeCurrent();
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Tells the game the process is about to end. Safe to call more than once; it raises once.</summary>
    public void NotifyQuitting()
    {
        MakeCurrent();
        var handlers = Quitting;
        Quitting = null;
        handlers?.Invoke();
    }

    /// <summary>Keeps a node (a root of the open scene or a detached one) alive across scene loads.</summary>
    public void MakePersistent(Node node) => node.SetParent(PersistentRoot);

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = CanvasScale;
        return new Vector2(screen.X / s, (ScreenHeight - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = CanvasScale;
        return new Vector2(canvas.X * s, ScreenHeight - (canvas.Y * s));
    }

    /// <summary>Where a world point shows on the canvas.</summary>
    public Vector2 WorldToCanvas(Vector2 world) => ScreenToCanvas(WorldToScreen(world));

    /// <summary>
    /// Places an interface node over a world point and scales it with the camera's zoom, so that
    /// <paramref name="canvasUnitsPerWorldUnit"/> canvas units of the node cover one world unit.
    /// </summary>
    public void PlaceOverWorld(UINode overlay, Vector2 world, float canvasUnitsPerWorldUnit)
    {
        var a = WorldToCanvas(world);
        var perUnit = Vector2.Distance(a, WorldToCanvas(world + Vector2.UnitX));
        overlay.AnchoredPosition = a;
        var scale = perUnit > 0 && canvasUnitsPerWorldUnit > 0 ? perUnit / canvasUnitsPerWorldUnit : 1f;
        overlay.LocalScale = new Vector2(scale, scale);
    }

    public Vector2 ScreenToWorld(Vector2 screen) =>
        MainCamera?.ScreenToWorld(screen, ScreenWidth, ScreenHeight) ?? screen;

    public Vector2 WorldToScreen(Vector2 world) =>
        MainCamera?.WorldToScreen(world, ScreenWidth, ScreenHeight) ?? world;

    /// <summary>Past this much time starting new nodes, a frame leaves its drawing to the next.</summary>
    public const double StartsDrawBudgetSeconds = 0.010;

    private bool drawPutOff;

    /// <summary>
    /// Runs one frame: input; start new nodes; update (parents before children, in order); resume
    /// routines; advance tweens; draw; end-of-frame routines; remove destroyed nodes; switch scene if asked.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        MakeCurrent();
        Time.Advance(deltaSeconds);
        Resources.Tick();
        RefreshCanvasSizes();
        Input.BeginFrame();
        var startsBegan = System.Diagnostics.Stopwatch.GetTimestamp();
        RunStarts();
        var longStarts = System.Diagnostics.Stopwatch.GetElapsedTime(startsBegan).TotalSeconds > StartsDrawBudgetSeconds;
        UpdateTree(PersistentRoot, Time.Delta);
        if (SceneRoot is { } root)
        {
            UpdateTree(root, Time.Delta);
        }

        Routines.Resume(endOfFrame: false);
        Tweens.Advance(Time.Delta);
        Services.Audio.Update();

        // a new scene's first frame starts all its nodes, which is a frame's work in itself, and so can
        // starting a large popup: such a frame is drawn by the next one (never two in a row), and the
        // screen shows the last frame until then
        var startingScene = Scenes.StartingFrame;
        Scenes.StartingFrame = false;
        var putOff = (startingScene || longStarts) && !drawPutOff;
        drawPutOff = putOff;
        if (Renderer is { } r && !putOff)
        {
            try
            {
                r.Render(this);
            }
            catch (Exception ex)
            {
                ReportError(null, ex);
            }
        }

        Routines.Resume(endOfFrame: true);
        ProcessDestroys();
        Scenes.EndOfFrame();
        RaiseErrors();
    }

    internal void ReportError(Node? node, Exception ex)
    {
        if (ErrorMode == ErrorMode.Log)
        {
            Services.Log($"error in {(node is null ? "the game" : node.ToString())}: {ex}");
            return;
        }

        errors.Add(ex);
    }

    private void RaiseErrors()
    {
        if (errors.Count == 0)
        {
            return;
        }

        var first = errors[0];
        errors.Clear();
        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
    }

    private void RefreshCanvasSizes()
    {
        var size = CanvasSize;
        foreach (var c in canvases)
        {
            c.CanvasSize = size;
        }
    }

    private void RunStarts()
    {
        // Start may create more nodes; those start this frame too, before any update.
        var guard = 0;
        while (pendingStarts.Count > 0 && guard++ < 64)
        {
            startSnapshot.Clear();
            startSnapshot.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var n in startSnapshot)
            {
                n.StartQueued = false;
                if (n.EnabledNotified && !n.IsDestroyed && !n.IsStarted)
                {
                    n.RunStart();
                }
            }
        }

        startSnapshot.Clear();
    }

    private static void UpdateTree(Node n, float dt)
    {
        if (!n.ActiveSelf || n.IsDestroyed)
        {
            return;
        }

        if (n.IsStarted && n.EnabledNotified)
        {
            n.RunUpdate(dt);
        }

        var children = n.Children;
        for (var i = 0; i < children.Count; i++)
        {
            UpdateTree(children[i], dt);
        }
    }

    // ---- tree bookkeeping, called by nodes ----

    internal void Attach(Node node)
    {
        node.SetHostRecursive(this);
        node.RefreshEnabledAfterAttach();
    }

    internal void Detached(Node node)
    {
        pendingStarts.Remove(node);
    }

    internal void NodeEnabled(Node node)
    {
        if (!node.IsStarted && !node.StartQueued)
        {
            node.StartQueued = true;
            pendingStarts.Add(node);
        }

        switch (node)
        {
            case CanvasNode c:
                c.CanvasSize = CanvasSize;
                c.Serial = ++canvasSerial;
                canvases.Add(c);
                break;
            case Camera2D cam:
                cameras.Add(cam);
                break;
        }
    }

    internal void NodeDisabled(Node node)
    {
        Routines.StopOwnedBy(node);
        switch (node)
        {
            case CanvasNode c:
                canvases.Remove(c);
                break;
            case Camera2D cam:
                cameras.Remove(cam);
                break;
        }
    }

    internal void NodeDestroyed(Node node)
    {
        Routines.StopOwnedBy(node);
        if (node.StartQueued)
        {
            pendingStarts.Remove(node);
            node.StartQueued = false;
        }
    }

    internal void MarkForDestroy(Node node, float delay)
    {
        if (delay > 0)
        {
            delayedDestroys.Add((node, Time.Elapsed + delay));
            return;
        }

        if (!node.IsDestroying)
        {
            node.IsDestroying = true;
            destroyQueue.Add(node);
        }
    }

    private void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.Elapsed;
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (node, at) = delayedDestroys[i];
                if (now + 1e-9 >= at || node.IsDestroyed)
                {
                    delayedDestroys.RemoveAt(i);
                    if (!node.IsDestroyed)
                    {
                        node.IsDestroying = true;
                        destroyQueue.Add(node);
                    }
                }
            }
        }

        if (destroyQueue.Count == 0)
        {
            return;
        }

        // Destroy hooks may destroy more; keep going until the queue is empty.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            destroyQueue[i].DestroyNow();
        }

        destroyQueue.Clear();
    }

    // ---- hit testing ----

    /// <summary>The front-most interface node that takes the pointer at a canvas point, or null.</summary>
    public UINode? HitTestUI(Vector2 canvasPoint)
    {
        SortCanvases();
        for (var i = canvasOrder.Count - 1; i >= 0; i--)
        {
            var hit = HitUI(canvasOrder[i], canvasPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static UINode? HitUI(Node n, Vector2 p)
    {
        if (!n.ActiveSelf || n.IsDestroying)
        {
            return null;
        }

        var ui = n as UINode;
        if (ui is { AcceptsPointer: false })
        {
            return null;
        }

        if (ui is { ClipChildren: true } && !ui.ContainsCanvasPoint(p))
        {
            return null;
        }

        var children = n.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitUI(children[i], p);
            if (hit is not null)
            {
                return hit;
            }
        }

        return ui is { RaycastTarget: true } && ui.ContainsCanvasPoint(p) ? ui : null;
    }

    /// <summary>
    /// The world nodes whose colliders hold a world point, front-most first (larger sorting order,
    /// then later in the tree). Fills the given list so per-frame callers do not allocate.
    /// </summary>
    public List<Node> HitTestWorld(Vector2 worldPoint, List<Node>? results = null)
    {
        results ??= new List<Node>();
        results.Clear();
        worldHits.Clear();
        var order = 0;
        CollectWorld(PersistentRoot, worldPoint, ref order);
        if (SceneRoot is { } root)
        {
            CollectWorld(root, worldPoint, ref order);
        }

        worldHits.Sort(static (a, b) =>
        {
            var s = b.Node.SortingOrder.CompareTo(a.Node.SortingOrder);
            return s != 0 ? s : b.Order.CompareTo(a.Order);
        });
        foreach (var (node, _) in worldHits)
        {
            results.Add(node);
        }

        worldHits.Clear();
        return results;
    }

    /// <summary>The front-most world node under a screen point, or null.</summary>
    public Node? HitTestWorldAtScreen(Vector2 screen, List<Node> scratch) =>
        HitTestWorld(ScreenToWorld(screen), scratch) is { Count: > 0 } list ? list[0] : null;

    private void CollectWorld(Node n, Vector2 p, ref int order)
    {
        if (!n.ActiveSelf || n.IsDestroying || n is CanvasNode)
        {
            return;
        }

        order++;
        if (n.Collider is { Enabled: true } col && Matrix3x2.Invert(n.WorldMatrix, out var inv) &&
            col.ContainsLocal(Vector2.Transform(p, inv)))
        {
            worldHits.Add((n, order));
        }

        var children = n.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectWorld(children[i], p, ref order);
        }
    }

    private void SortCanvases()
    {
        canvasOrder.Clear();
        canvasOrder.AddRange(canvases);
        canvasOrder.Sort(static (a, b) =>
        {
            var s = a.SortOrder.CompareTo(b.SortOrder);
            return s != 0 ? s : a.Serial.CompareTo(b.Serial);
        });
    }
}

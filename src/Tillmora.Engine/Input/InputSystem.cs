using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;

namespace Tillmora.Engine.Input;

public enum InputEventKind
{
    Press,
    Release,
    Move,
    Wheel,
    Key,
}

/// <summary>One device event, in screen pixels (origin top-left, y down), as the host saw it between frames.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 ScreenPosition, float Wheel = 0f, int Key = 0)
{
    public static InputEvent Press(Vector2 p) => new(InputEventKind.Press, p);

    public static InputEvent Release(Vector2 p) => new(InputEventKind.Release, p);

    public static InputEvent Move(Vector2 p) => new(InputEventKind.Move, p);

    public static InputEvent Scroll(Vector2 p, float notches) => new(InputEventKind.Wheel, p, notches);

    public static InputEvent KeyDown(int key) => new(InputEventKind.Key, default, 0, key);
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>A touch: the mouse held down is one touch that begins, moves and ends.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 ScreenPosition, Vector2 ScreenDelta);

/// <summary>
/// The pointer, wheel and keys for the current frame. Events queued since the last frame are applied
/// in order at the frame's start, so a press and release that both fall between two frames are both
/// seen (and a click on a button lands). Interface nodes get their pointer events here; a press that
/// lands on the interface is marked so world input ignores it.
/// </summary>
public sealed class InputSystem
{
    private const float DragThresholdPixels = 12f;

    private readonly EngineHost host;
    private readonly List<InputEvent> queue = new();
    private readonly List<InputEvent> processing = new();
    private readonly List<Touch> touches = new();
    private readonly List<Vector2> heldPath = new();
    private readonly List<int> keys = new();
    private readonly List<Node> modalLayers = new();

    // the modal layer as the frame's input was read: it keeps this frame's keys even if it ends with them
    private Node? frameModal;
    private readonly PointerEvent pointer = new();
    private Vector2 lastTouchPosition;
    private UINode? pressNode;
    private IDragHandler? dragCandidate;
    private IDragHandler? dragging;
    private Vector2 lastDragCanvas;

    internal InputSystem(EngineHost host)
    {
        this.host = host;
    }

    /// <summary>A press happened this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>A release happened this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The primary button is down at the end of the frame's events.</summary>
    public bool Held { get; private set; }

    /// <summary>The pointer's latest position in screen pixels.</summary>
    public Vector2 Position { get; private set; }

    public Vector2 PressPosition { get; private set; }

    public Vector2 ReleasePosition { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the player).</summary>
    public float Wheel { get; private set; }

    /// <summary>This frame's press landed on the interface (the world must not act on it).</summary>
    public bool PressOverUI { get; private set; }

    /// <summary>The current press (held or released this frame) began on the interface.</summary>
    public bool PointerCapturedByUI { get; private set; }

    /// <summary>A press this frame that the world may act on.</summary>
    public bool WorldPressed => Pressed && !PressOverUI;

    /// <summary>The button is held on a press that began over the world.</summary>
    public bool WorldHeld => Held && !PointerCapturedByUI;

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>
    /// Every point the pointer moved through this frame while the button was held, in order (screen
    /// pixels). A swipe whose moves all fall inside one long frame still passes over everything it crossed.
    /// </summary>
    public IReadOnlyList<Vector2> HeldPath => heldPath;

    /// <summary>Keys pressed this frame (host key codes).</summary>
    public IReadOnlyList<int> KeysPressed => keys;

    /// <summary>
    /// The layer that owns the keys now: the newest modal layer still in the tree (an advertisement or a
    /// checkout card), or null when none is open. Screens and popups under it leave the keys alone.
    /// </summary>
    public Node? ModalLayer
    {
        get
        {
            for (var i = modalLayers.Count - 1; i >= 0; i--)
            {
                var layer = modalLayers[i];
                if (layer.IsDestroyed || layer.IsDestroying || layer.Host is null)
                {
                    modalLayers.RemoveAt(i);
                    continue;
                }

                return layer;
            }

            return null;
        }
    }

    /// <summary>Whether a modal layer holds the keys.</summary>
    public bool HasModalLayer => ModalLayer is not null;

    /// <summary>
    /// Makes a node the layer that owns the keys until it leaves the tree or <see cref="EndModal"/> is
    /// called. Its clicks it takes itself, by covering the screen.
    /// </summary>
    public void BeginModal(Node layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        modalLayers.Remove(layer);
        modalLayers.Add(layer);
    }

    public void EndModal(Node layer) => modalLayers.Remove(layer);

    /// <summary>
    /// The keys pressed this frame that a node may act on: all of them when no modal layer is open or
    /// the node is the modal layer (or inside it), none otherwise. A layer that was open as the frame's
    /// input was read keeps the frame's keys even when it closes on one of them (Escape ends an ad and
    /// must not also reach the popup under it, whichever of the two updates first).
    /// </summary>
    public IReadOnlyList<int> KeysFor(Node node)
    {
        var layer = frameModal ?? ModalLayer;
        if (layer is null)
        {
            return keys;
        }

        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, layer))
            {
                return keys;
            }
        }

        return Array.Empty<int>();
    }

    /// <summary>Queues a device event for the next frame. Hosts call this as events arrive.</summary>
    public void Enqueue(InputEvent e) => queue.Add(e);

    /// <summary>Whether the pointer is over an interface node that takes the pointer.</summary>
    public bool IsPointerOverUI() => host.HitTestUI(host.ScreenToCanvas(Position)) is not null;

    internal void BeginFrame()
    {
        Pressed = false;
        Released = false;
        PressOverUI = false;
        Wheel = 0;
        touches.Clear();
        heldPath.Clear();
        keys.Clear();
        if (!Held)
        {
            PointerCapturedByUI = false;
        }

        frameModal = ModalLayer;
        processing.Clear();
        processing.AddRange(queue);
        queue.Clear();
        var moved = false;
        foreach (var e in processing)
        {
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    Position = e.ScreenPosition;
                    if (Held)
                    {
                        break;
                    }

                    Held = true;
                    Pressed = true;
                    PressPosition = e.ScreenPosition;
                    lastTouchPosition = e.ScreenPosition;
                    touches.Add(new Touch(0, TouchPhase.Began, e.ScreenPosition, Vector2.Zero));
                    var overUi = DispatchPress(e.ScreenPosition);
                    PressOverUI |= overUi;
                    PointerCapturedByUI = overUi;
                    break;
                case InputEventKind.Release:
                    Position = e.ScreenPosition;
                    if (!Held)
                    {
                        break;
                    }

                    Held = false;
                    Released = true;
                    ReleasePosition = e.ScreenPosition;
                    if (moved)
                    {
                        heldPath.Add(e.ScreenPosition);
                    }

                    touches.Add(new Touch(0, TouchPhase.Ended, e.ScreenPosition, e.ScreenPosition - lastTouchPosition));
                    lastTouchPosition = e.ScreenPosition;
                    DispatchRelease(e.ScreenPosition);
                    break;
                case InputEventKind.Move:
                    Position = e.ScreenPosition;
                    if (Held)
                    {
                        moved = true;
                        heldPath.Add(e.ScreenPosition);
                        DispatchMove(e.ScreenPosition);
                    }

                    break;
                case InputEventKind.Wheel:
                    Position = e.ScreenPosition;
                    Wheel += e.Wheel;
                    DispatchWheel(e.ScreenPosition, e.Wheel);
                    break;
                case InputEventKind.Key:
                    keys.Add(e.Key);
                    break;
            }
        }

        if (Held && !Pressed)
        {
            var delta = Position - lastTouchPosition;
            touches.Add(new Touch(0, moved && delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary, Position, delta));
            lastTouchPosition = Position;
        }

        processing.Clear();
    }

    private bool DispatchPress(Vector2 screen)
    {
        var canvas = host.ScreenToCanvas(screen);
        var hit = host.HitTestUI(canvas);
        pressNode = hit;
        dragging = null;
        dragCandidate = hit?.FindAncestor<IDragHandler>();
        lastDragCanvas = canvas;
        if (hit is null)
        {
            return false;
        }

        Fill(canvas, canvas, Vector2.Zero, 0);
        hit.FindAncestor<IPointerDownHandler>()?.OnPointerDown(pointer);
        return true;
    }

    private void DispatchMove(Vector2 screen)
    {
        if (pressNode is null)
        {
            return;
        }

        var canvas = host.ScreenToCanvas(screen);
        if (dragging is null && dragCandidate is not null &&
            Vector2.Distance(screen, PressPosition) >= DragThresholdPixels)
        {
            dragging = dragCandidate;
            Fill(canvas, host.ScreenToCanvas(PressPosition), Vector2.Zero, 0, dragging: true);
            dragging.OnBeginDrag(pointer);

            // the drag takes the press over: the pressed node is released without a click
            pressNode.FindAncestor<IPointerUpHandler>()?.OnPointerUp(pointer);
        }

        if (dragging is not null)
        {
            Fill(canvas, host.ScreenToCanvas(PressPosition), canvas - lastDragCanvas, 0, dragging: true);
            dragging.OnDrag(pointer);
        }

        lastDragCanvas = canvas;
    }

    private void DispatchRelease(Vector2 screen)
    {
        var canvas = host.ScreenToCanvas(screen);
        var pressed = pressNode;
        pressNode = null;
        if (pressed is null)
        {
            return;
        }

        if (dragging is not null)
        {
            Fill(canvas, host.ScreenToCanvas(PressPosition), canvas - lastDragCanvas, 0, dragging: true);
            var d = dragging;
            dragging = null;
            d.OnEndDrag(pointer);
            return;
        }

        Fill(canvas, host.ScreenToCanvas(PressPosition), Vector2.Zero, 0);
        if (pressed.Host is null || !pressed.ActiveInHierarchy)
        {
            return;
        }

        pressed.FindAncestor<IPointerUpHandler>()?.OnPointerUp(pointer);
        var clickTarget = pressed.FindAncestor<IPointerClickHandler>();
        var releaseHit = host.HitTestUI(canvas);
        if (clickTarget is not null && releaseHit is not null && ReferenceEquals(releaseHit.FindAncestor<IPointerClickHandler>(), clickTarget))
        {
            clickTarget.OnPointerClick(pointer);
        }
    }

    private void DispatchWheel(Vector2 screen, float notches)
    {
        var canvas = host.ScreenToCanvas(screen);
        var hit = host.HitTestUI(canvas);
        var target = hit?.FindAncestor<IScrollHandler>();
        if (target is null)
        {
            return;
        }

        Fill(canvas, canvas, Vector2.Zero, notches);
        target.OnScroll(pointer);
    }

    private void Fill(Vector2 canvas, Vector2 press, Vector2 delta, float wheel, bool dragging = false)
    {
        pointer.Position = canvas;
        pointer.PressPosition = press;
        pointer.Delta = delta;
        pointer.Wheel = wheel;
        pointer.Dragging = dragging;
    }
}

/// <summary>Key codes the game listens for (the desktop passes its window system's codes through unchanged).</summary>
public static class Keys
{
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Space = 32;
    public const int Digit1 = 49;
    public const int Digit2 = 50;
    public const int Digit3 = 51;
    public const int Digit4 = 52;
    public const int Digit5 = 53;
    public const int F11 = 300;
    public const int F12 = 301;
}

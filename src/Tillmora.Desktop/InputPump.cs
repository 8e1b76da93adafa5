using System.Numerics;
using Raylib_cs;
using Tillmora.Engine.Input;

namespace Tillmora.Desktop;

/// <summary>
/// Turns device input into engine events. The frame loop calls <see cref="Poll"/> after each frame and
/// every millisecond or so while it waits. Left-button events come from the X queue when it can be
/// read (every press and release, in order, even several within one frame); otherwise, and as a check,
/// each change of raylib's polled button state becomes an event. Motion, wheel and keys come from raylib.
/// </summary>
internal sealed class InputPump
{
    private readonly InputSystem input;
    private readonly Action<bool, Vector2> onButton;
    private Vector2 lastPosition = new(float.NaN, float.NaN);
    private bool down;
    private bool polledDown;

    public InputPump(InputSystem input)
    {
        this.input = input;
        onButton = Button;
        UsesXQueue = X11Buttons.Init();
    }

    public bool UsesXQueue { get; }

    public int Presses { get; private set; }

    /// <summary>Where the last press was read, in window pixels.</summary>
    public Vector2 LastPress { get; private set; }

    public int Releases { get; private set; }

    /// <summary>Events handed to the engine since start; a change means the player did something.</summary>
    public long Events { get; private set; }

    /// <summary>
    /// Whether the window was asked to close (its close button, the system's close message). raylib
    /// holds such a request only until its next poll of events, and the frame loop polls many times a
    /// frame (and the buffer swap polls too), so the pump keeps it until the loop looks.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what arrived since the last call; returns whether anything did (a close request included).</summary>
    public bool Poll()
    {
        var before = Events;
        var closing = CloseRequested;
        if (UsesXQueue)
        {
            X11Buttons.Drain(onButton);
        }

        CloseRequested |= Raylib.WindowShouldClose();
        Raylib.PollInputEvents();
        CloseRequested |= Raylib.WindowShouldClose();
        var pos = Raylib.GetMousePosition();
        if (pos != lastPosition)
        {
            // the first reading is where the pointer happens to be, not a move the player made
            if (!float.IsNaN(lastPosition.X))
            {
                Events++;
            }

            lastPosition = pos;
            input.Enqueue(InputEvent.Move(pos));
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.Y != 0)
        {
            Events++;
            input.Enqueue(InputEvent.Scroll(pos, wheel.Y));
        }

        // with the X queue drained first raylib rarely sees a button event; when it does (one that
        // arrived between the drain and its poll) the change still counts
        var nowDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (nowDown != polledDown)
        {
            polledDown = nowDown;
            Button(nowDown, pos);
        }

        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            Events++;
            input.Enqueue(InputEvent.KeyDown(key));
        }

        return Events != before || CloseRequested != closing;
    }

    /// <summary>
    /// Once a frame while held: a release that slipped past both readers must not leave the button
    /// held for ever. Only releases are made up this way; the server's button state covers the whole
    /// screen, so a press seen there may belong to another window.
    /// </summary>
    public void Reconcile()
    {
        if (UsesXQueue && down && !X11Buttons.ServerButtonDown())
        {
            X11Buttons.Drain(onButton);
            if (down && !X11Buttons.ServerButtonDown())
            {
                Button(false, Raylib.GetMousePosition());
            }
        }
    }

    private void Button(bool pressed, Vector2 pos)
    {
        if (pressed == down)
        {
            return;
        }

        down = pressed;
        Events++;
        if (pressed)
        {
            Presses++;
            LastPress = pos;
            input.Enqueue(InputEvent.Press(pos));
        }
        else
        {
            Releases++;
            input.Enqueue(InputEvent.Release(pos));
        }
    }
}

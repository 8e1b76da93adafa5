using System.Numerics;
using Raylib_cs;
using Tillmora.Engine.Input;

namespace Tillmora.Desktop;

/// <summary>
/// Turns raylib's input state into engine events. raylib keeps only the latest button state per
/// poll, so a press and release that both fall between two frames would be lost; the frame loop
/// therefore polls every millisecond or so while it waits and calls <see cref="Sample"/> after each
/// poll, and every change of the button becomes its own press or release event.
/// </summary>
internal sealed class InputPump
{
    private Vector2 lastPosition = new(float.NaN, float.NaN);
    private bool down;

    public int Presses { get; private set; }

    public int Releases { get; private set; }

    public void Sample(InputSystem input)
    {
        var pos = Raylib.GetMousePosition();
        if (pos != lastPosition)
        {
            lastPosition = pos;
            input.Enqueue(InputEvent.Move(pos));
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.Y != 0)
        {
            input.Enqueue(InputEvent.Scroll(pos, wheel.Y));
        }

        var nowDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (nowDown != down)
        {
            down = nowDown;
            if (nowDown)
            {
                Presses++;
                input.Enqueue(InputEvent.Press(pos));
            }
            else
            {
                Releases++;
                input.Enqueue(InputEvent.Release(pos));
            }
        }

        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            input.Enqueue(InputEvent.KeyDown(key));
        }
    }
}

using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.World;
using Tillmora.Ui;

namespace Tillmora.Features.World;

/// <summary>
/// Zooms a camera with the mouse wheel, or with two fingers where the device reports two touches, between
/// the size it had when the zoom began and two units more: the player can look wider and come back, never
/// closer than the screen was laid out for. Nothing zooms while a popup is open (its lists scroll with the
/// wheel).
/// </summary>
public sealed class ZoomFunction : Node
{
    /// <summary>How far the camera may zoom out, in world units of half height.</summary>
    public const float Range = 2f;

    /// <summary>
    /// The wheel axis one notch makes: a notch at the default speed zooms one unit, so the whole range
    /// takes two notches.
    /// </summary>
    public const float WheelAxisPerNotch = 0.1f;

    public float MouseZoomSpeed = 10f;
    public float TouchZoomSpeed = 0.01f;
    public float ZoomMinBound;
    public float ZoomMaxBound;

    /// <summary>The smallest wheel movement that zooms.</summary>
    public float EPSILON;

    public Camera2D? cam;

    private bool bounded;

    public ZoomFunction()
        : base("ZoomFunction")
    {
    }

    /// <summary>Whether the bounds are set (from the camera's size on the first frame it runs).</summary>
    public bool Bounded => bounded;

    /// <summary>Changes the camera's size by <paramref name="delta"/> × <paramref name="speed"/>, within the bounds.</summary>
    public void Zoom(float delta, float speed)
    {
        if (cam is null)
        {
            return;
        }

        cam.OrthographicSize = Math.Clamp(cam.OrthographicSize + (delta * speed), ZoomMinBound, ZoomMaxBound);
    }

    /// <summary>
    /// How much two touches moved apart this frame, negative when they spread: the distance they had
    /// before their movement this frame, less the distance they have now.
    /// </summary>
    public static float PinchDelta(in Touch a, in Touch b)
    {
        var before = Vector2.Distance(a.ScreenPosition - a.ScreenDelta, b.ScreenPosition - b.ScreenDelta);
        var now = Vector2.Distance(a.ScreenPosition, b.ScreenPosition);
        return before - now;
    }

    protected override void Start() => cam ??= Parent as Camera2D ?? Host?.MainCamera;

    protected override void Update(float deltaTime)
    {
        if (cam is null)
        {
            return;
        }

        // the screen sets its camera as it starts; the bounds are taken from the size it chose
        if (!bounded)
        {
            bounded = true;
            ZoomMinBound = cam.OrthographicSize;
            ZoomMaxBound = ZoomMinBound + Range;
        }

        if (BaseScreen.Current is { CurrentPopups.Count: 0 })
        {
            var input = Host!.Input;
            var wheel = input.Wheel * WheelAxisPerNotch;
            if (MathF.Abs(wheel) > EPSILON)
            {
                Zoom(wheel, MouseZoomSpeed);
            }

            var touches = input.Touches;
            if (touches.Count == 2)
            {
                Zoom(PinchDelta(touches[0], touches[1]), TouchZoomSpeed);
            }
        }

        if (cam.OrthographicSize < ZoomMinBound || cam.OrthographicSize > ZoomMaxBound)
        {
            cam.OrthographicSize = Math.Clamp(cam.OrthographicSize, ZoomMinBound, ZoomMaxBound);
        }
    }
}

using System.Numerics;
using Tillmora.Engine.Core;

namespace Tillmora.Engine.World;

/// <summary>
/// An orthographic camera looking at the world: its position is the centre of the view and its size is
/// half the view's height in world units. The first active camera is the one the host draws with.
/// </summary>
public class Camera2D : Node
{
    public Camera2D(string? name = null)
        : base(name ?? "Main Camera")
    {
    }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 10.5f;

    public Color Background { get; set; } = new(0.53f, 0.78f, 0.45f, 1f);

    /// <summary>World units per screen pixel for a screen of the given height.</summary>
    public float UnitsPerPixel(int screenHeight) => 2f * OrthographicSize / Math.Max(1, screenHeight);

    /// <summary>Turns a screen pixel (origin top-left, y down) into a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        var upp = UnitsPerPixel(screenHeight);
        var centre = Position;
        return new Vector2(
            centre.X + ((screen.X - (screenWidth / 2f)) * upp),
            centre.Y - ((screen.Y - (screenHeight / 2f)) * upp));
    }

    /// <summary>Turns a world point into a screen pixel (origin top-left, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world, int screenWidth, int screenHeight)
    {
        var upp = UnitsPerPixel(screenHeight);
        var centre = Position;
        return new Vector2(
            (screenWidth / 2f) + ((world.X - centre.X) / upp),
            (screenHeight / 2f) - ((world.Y - centre.Y) / upp));
    }

    /// <summary>The visible world rectangle for a screen of the given size.</summary>
    public Rect ViewRect(int screenWidth, int screenHeight)
    {
        var h = OrthographicSize * 2f;
        var w = h * screenWidth / Math.Max(1, screenHeight);
        var c = Position;
        return new Rect(c.X - (w / 2), c.Y - (h / 2), w, h);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Tillmora.Desktop.Rendering;

/// <summary>A colour ready for premultiplied-alpha blending, in bytes.</summary>
public readonly record struct PremulColor(byte R, byte G, byte B, byte A)
{
    public static PremulColor From(Engine.Core.Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new PremulColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    public bool IsInvisible => A == 0;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}

/// <summary>Geometry shared by the renderer's quads: screen bounds and scale of a local transform.</summary>
internal static class Quads
{
    /// <summary>The screen bounds of a local rectangle (for clipping).</summary>
    public static (int X, int Y, int W, int H) ScreenBounds(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var c = Vector2.Transform(new Vector2(x0, y1), m);
        var d = Vector2.Transform(new Vector2(x1, y0), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var x = (int)MathF.Floor(min.X);
        var y = (int)MathF.Floor(min.Y);
        return (x, y, (int)MathF.Ceiling(max.X) - x, (int)MathF.Ceiling(max.Y) - y);
    }

    /// <summary>How many screen pixels one local unit spans along x and along y.</summary>
    public static Vector2 PixelsPerUnit(in Matrix3x2 m) =>
        new(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));
}

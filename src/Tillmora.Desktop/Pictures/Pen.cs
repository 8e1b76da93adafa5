using Tillmora.Engine.Core;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// Draws into a painter in design units around an origin, so one drawing can be placed anywhere at any
/// size: a crop icon on its own, inside a shop card or on a reward. Coordinates are x right, y down;
/// lengths (radii, widths, outlines, soften) are scaled with the pen.
/// </summary>
internal readonly struct Pen
{
    private readonly float ox;
    private readonly float oy;

    public Pen(Painter painter, float originX, float originY, float scale)
    {
        Painter = painter;
        ox = originX;
        oy = originY;
        S = scale;
    }

    public Painter Painter { get; }

    /// <summary>Natural units per design unit.</summary>
    public float S { get; }

    /// <summary>A pen for a square picture drawn in a design box of the given side, centred on the picture.</summary>
    public static Pen Centred(Painter p, float designSide) =>
        new(p, p.Width / 2, p.Height / 2, MathF.Min(p.Width, p.Height) / designSide);

    /// <summary>A pen whose design origin is the picture's top-left corner, one design unit a natural unit.</summary>
    public static Pen TopLeft(Painter p) => new(p, 0, 0, 1);

    /// <summary>A pen for drawing a part at a point of this pen's design space, at a relative size.</summary>
    public Pen At(float x, float y, float scale = 1f) => new(Painter, X(x), Y(y), S * scale);

    public float X(float x) => ox + (x * S);

    public float Y(float y) => oy + (y * S);

    public Shape Circle(float x, float y, float r) => Shape.Circle(X(x), Y(y), r * S);

    public Shape Ellipse(float x, float y, float rx, float ry) => Shape.Ellipse(X(x), Y(y), rx * S, ry * S);

    public Shape Ellipse(float x, float y, float rx, float ry, float degrees) => Ellipse(x, y, rx, ry).Rotate(degrees, X(x), Y(y));

    public Shape Box(float x, float y, float w, float h, float radius = 0) => Shape.RoundedRect(X(x), Y(y), w * S, h * S, radius * S);

    /// <summary>A box given by its centre.</summary>
    public Shape BoxAt(float cx, float cy, float w, float h, float radius = 0) => Box(cx - (w / 2), cy - (h / 2), w, h, radius);

    public Shape Line(float x0, float y0, float x1, float y1, float width) => Shape.Line(X(x0), Y(y0), X(x1), Y(y1), width * S);

    public Shape Poly(params float[] xy)
    {
        var t = new float[xy.Length];
        for (var i = 0; i < xy.Length; i += 2)
        {
            t[i] = X(xy[i]);
            t[i + 1] = Y(xy[i + 1]);
        }

        return Shape.Polygon(t);
    }

    public Shape Star(float x, float y, float outer, float inner, int points = 5) => Shape.Star(X(x), Y(y), outer * S, inner * S, points);

    public Shape Ring(float x, float y, float r, float width) => Shape.Ring(X(x), Y(y), r * S, width * S);

    /// <summary>A pointed leaf (two circle arcs) centred on a point, its length along an angle (0 = pointing right, clockwise).</summary>
    public Shape Leaf(float x, float y, float length, float width, float degrees)
    {
        var span = length * length / (2 * width);
        var r = (span + (width / 2)) / 2;
        var d = (span - (width / 2)) / 2;
        var leaf = Circle(x, y - d, r).Intersect(Circle(x, y + d, r));
        return leaf.Rotate(degrees, X(x), Y(y));
    }

    /// <summary>A drop, round at the bottom and pointed at the top.</summary>
    public Shape Drop(float x, float y, float r) =>
        Circle(x, y, r).Union(Poly(x - (r * 0.87f), y - (r * 0.5f), x, y - (r * 2.2f), x + (r * 0.87f), y - (r * 0.5f)));

    /// <summary>A cloud: a flat-bottomed row of puffs filling a box.</summary>
    public Shape Cloud(float x, float y, float w, float h)
    {
        var r = h * 0.34f;
        return Shape.Union(
            Box(x, y + (h * 0.45f), w, h * 0.55f, h * 0.27f),
            Circle(x + (w * 0.28f), y + (h * 0.55f), r),
            Circle(x + (w * 0.52f), y + (h * 0.4f), h * 0.4f),
            Circle(x + (w * 0.74f), y + (h * 0.58f), r * 0.9f));
    }

    /// <summary>A heart centred on a point.</summary>
    public Shape Heart(float x, float y, float size)
    {
        var r = size * 0.3f;
        return Shape.Union(
            Circle(x - (r * 0.9f), y - (r * 0.4f), r),
            Circle(x + (r * 0.9f), y - (r * 0.4f), r),
            Poly(x - (r * 1.82f), y - (r * 0.1f), x + (r * 1.82f), y - (r * 0.1f), x, y + (size * 0.58f)));
    }

    /// <summary>A band of a circle between two angles (degrees, 0 = right, clockwise).</summary>
    public Shape Arc(float x, float y, float r, float width, float from, float to) =>
        Ring(x, y, r, width).Intersect(Wedge(x, y, r + width, from, to));

    /// <summary>A pie slice between two angles (degrees, 0 = right, clockwise).</summary>
    public Shape Wedge(float x, float y, float r, float from, float to)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(to - from) / 15f));
        var xy = new float[(steps + 2) * 2];
        xy[0] = x;
        xy[1] = y;
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + ((to - from) * i / steps)) * MathF.PI / 180f;
            var rr = r / MathF.Cos(MathF.PI / 180f * 7.5f);
            xy[2 + (2 * i)] = x + (MathF.Cos(a) * rr);
            xy[3 + (2 * i)] = y + (MathF.Sin(a) * rr);
        }

        return Poly(xy);
    }

    public void Fill(Shape shape, Color colour, float soften = 0) => Painter.Fill(shape, colour, soften * S);

    public void Vertical(Shape shape, Color top, Color bottom) => Painter.FillVertical(shape, top, bottom);

    /// <summary>The house style (shadow, outline of the same hue, fill, top highlight); outline in design units.</summary>
    public void Toon(Shape shape, Color fill, float outline = -1, bool shadow = true, bool highlight = true) =>
        Painter.Cartoon(shape, fill, outline < 0 ? -1 : outline * S, shadow, highlight);

    /// <summary>A soft oval shadow on the ground under something.</summary>
    public void GroundShadow(float x, float y, float rx, float ry) =>
        Fill(Ellipse(x, y, rx, ry), new Color(0.12f, 0.08f, 0.03f, 0.28f), ry * 0.6f);

    /// <summary>A small white gleam.</summary>
    public void Gleam(float x, float y, float rx, float ry, float degrees = -30, float alpha = 0.75f) =>
        Fill(Ellipse(x, y, rx, ry, degrees), new Color(1, 1, 1, alpha));

    /// <summary>Two friendly eyes: dark ovals with a white glint.</summary>
    public void Eyes(float x, float y, float gap, float r)
    {
        foreach (var ex in new[] { x - (gap / 2), x + (gap / 2) })
        {
            Fill(Ellipse(ex, y, r, r * 1.2f), Palette.Ink);
            Fill(Circle(ex + (r * 0.3f), y - (r * 0.4f), r * 0.38f), Color.White);
        }
    }

    /// <summary>Pink cheeks.</summary>
    public void Cheeks(float x, float y, float gap, float r) =>
        Fill(Ellipse(x - (gap / 2), y, r, r * 0.65f).Union(Ellipse(x + (gap / 2), y, r, r * 0.65f)), new Color(1f, 0.45f, 0.5f, 0.45f), r * 0.3f);
}

/// <summary>The colours the pictures share.</summary>
internal static class Palette
{
    public static readonly Color Ink = Color.FromHex("#3A2A22");
    public static readonly Color Gold = Color.FromHex("#F7C531");
    public static readonly Color Diamond = Color.FromHex("#38D6F2");
    public static readonly Color Seed = Color.FromHex("#A5693A");
    public static readonly Color Leaf = Color.FromHex("#5DB83A");
    public static readonly Color DarkLeaf = Color.FromHex("#3E8E2E");
    public static readonly Color Bark = Color.FromHex("#8A5A34");
    public static readonly Color Soil = Color.FromHex("#8A5A34");
    public static readonly Color Wood = Color.FromHex("#C98A4B");
    public static readonly Color Red = Color.FromHex("#E8473C");
    public static readonly Color Green = Color.FromHex("#5CC43F");
    public static readonly Color Blue = Color.FromHex("#3C9BE8");
    public static readonly Color Grey = Color.FromHex("#A3A3A3");
    public static readonly Color Purple = Color.FromHex("#8E4FC9");
    public static readonly Color Orange = Color.FromHex("#F7923A");
    public static readonly Color Sky = Color.FromHex("#8FD3F4");

    public static Color H(string hex) => Color.FromHex(hex);
}

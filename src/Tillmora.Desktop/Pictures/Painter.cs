using Tillmora.Engine.Core;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// Paints shapes into a picture in memory, in the picture's natural units (x right, y down from the
/// top-left corner), at whatever pixel size the picture is baked at. Edges are anti-aliased from the
/// shapes' distances; pixels are kept with premultiplied alpha so filtering never darkens an edge.
/// </summary>
public sealed class Painter
{
    private readonly float[] px;

    public Painter(int pixelWidth, int pixelHeight, float naturalWidth, float naturalHeight)
    {
        PixelWidth = Math.Max(1, pixelWidth);
        PixelHeight = Math.Max(1, pixelHeight);
        Width = naturalWidth;
        Height = naturalHeight;
        Scale = MathF.Min(PixelWidth / naturalWidth, PixelHeight / naturalHeight);
        px = new float[PixelWidth * PixelHeight * 4];
    }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>The picture's natural width and height; draw routines place shapes within these.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>Pixels per natural unit.</summary>
    public float Scale { get; }

    /// <summary>Paints a shape in one colour; a soften width (natural units) blurs the edge, for shadows and glows.</summary>
    public void Fill(Shape shape, Color color, float soften = 0f) => Paint(shape, color, color, soften);

    /// <summary>Paints a shape with a colour running from its top edge to its bottom edge.</summary>
    public void FillVertical(Shape shape, Color top, Color bottom) => Paint(shape, top, bottom, 0f);

    /// <summary>
    /// The house style: a soft drop shadow, a darker outline of the same hue, the fill and a light
    /// highlight across the top.
    /// </summary>
    public void Cartoon(Shape shape, Color fill, float outline = -1f, bool shadow = true, bool highlight = true)
    {
        var b = shape.Bounds;
        var ow = outline >= 0 ? outline : MathF.Max(1.5f, MathF.Min(b.W, b.H) * 0.06f);
        if (shadow)
        {
            var drop = MathF.Max(1f, MathF.Min(b.W, b.H) * 0.05f);
            Fill(shape.Move(0, drop), new Color(0.1f, 0.06f, 0.02f, 0.3f), drop * 1.6f);
        }

        if (ow > 0)
        {
            Fill(shape, Darken(fill, 0.55f));
        }

        var inner = ow > 0 ? shape.Shrink(ow) : shape;
        FillVertical(inner, Lighten(fill, 0.08f), Darken(fill, 0.9f));
        if (highlight)
        {
            var band = inner.Shrink(ow * 0.6f).Intersect(Shape.Above(b.Y + (b.H * 0.42f)));
            Fill(band, new Color(1, 1, 1, 0.3f));
        }
    }

    public static Color Darken(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    public static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    /// <summary>The premultiplied colour of a pixel, for tests and checks.</summary>
    public Color PixelAt(int x, int y)
    {
        var i = ((y * PixelWidth) + x) * 4;
        return new Color(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>The picture as 8-bit RGBA rows, top row first, premultiplied alpha.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[px.Length];
        WriteRgba(bytes);
        return bytes;
    }

    /// <summary>Writes the picture as 8-bit RGBA rows into a buffer of at least PixelWidth x PixelHeight x 4 bytes.</summary>
    public void WriteRgba(Span<byte> bytes)
    {
        if (bytes.Length < px.Length)
        {
            throw new ArgumentException($"The buffer holds {bytes.Length} bytes; the picture needs {px.Length}.", nameof(bytes));
        }

        for (var i = 0; i < px.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
        }
    }

    // the per-pixel loop of every bake, run as the game starts: compiled optimised at once
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Paint(Shape shape, Color top, Color bottom, float soften)
    {
        var b = shape.Bounds;
        var pad = (soften + (2f / Scale)) * 1.5f;
        var x0 = Math.Max(0, (int)MathF.Floor((b.X - pad) * Scale));
        var y0 = Math.Max(0, (int)MathF.Floor((b.Y - pad) * Scale));
        var x1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling((b.X + b.W + pad) * Scale));
        var y1 = Math.Min(PixelHeight - 1, (int)MathF.Ceiling((b.Y + b.H + pad) * Scale));
        var edge = MathF.Max(1f, soften * Scale);
        var inv = 1f / Scale;
        for (var y = y0; y <= y1; y++)
        {
            var ny = (y + 0.5f) * inv;
            var t = b.H > 0 ? Math.Clamp((ny - b.Y) / b.H, 0, 1) : 0;
            var c = Color.Lerp(top, bottom, t);
            var row = y * PixelWidth;
            for (var x = x0; x <= x1; x++)
            {
                var d = shape.Distance((x + 0.5f) * inv, ny) * Scale;
                var cov = Math.Clamp(0.5f - (d / edge), 0f, 1f);
                if (cov <= 0f)
                {
                    continue;
                }

                if (soften > 0)
                {
                    cov = cov * cov * (3 - (2 * cov));
                }

                var a = c.A * cov;
                var i = (row + x) * 4;
                var keep = 1f - a;
                px[i] = (c.R * a) + (px[i] * keep);
                px[i + 1] = (c.G * a) + (px[i + 1] * keep);
                px[i + 2] = (c.B * a) + (px[i + 2] * keep);
                px[i + 3] = a + (px[i + 3] * keep);
            }
        }
    }
}

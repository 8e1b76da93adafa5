namespace Tillmora.Desktop.Rendering;

/// <summary>
/// The font's glyphs with their outline baked in, so an outlined text is drawn as one outline quad and
/// one fill quad per letter instead of eight offset copies and the fill. Each glyph's outline is what
/// the eight copies gave: the glyph's coverage moved by the outline's radius in each of eight
/// directions, laid over each other (1 minus the product of what each leaves uncovered). Glyphs are
/// packed in rows into one coverage map (one byte a pixel), each with a margin for its outline; on the
/// card it is white with that coverage as its alpha.
/// </summary>
public sealed class OutlineGlyphs
{
    private OutlineGlyphs(float radius, int margin, int width, int height, byte[] alpha, GlyphCell[] cells)
    {
        Radius = radius;
        Margin = margin;
        Width = width;
        Height = height;
        Alpha = alpha;
        Cells = cells;
    }

    /// <summary>The outline's reach, in pixels of the source atlas.</summary>
    public float Radius { get; }

    /// <summary>How far each cell reaches past its glyph's box on every side, in source pixels.</summary>
    public int Margin { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The outlines' coverage, a byte a pixel, rows top first.</summary>
    public byte[] Alpha { get; }

    /// <summary>Where each glyph's outline lies in the atlas, by glyph index.</summary>
    public GlyphCell[] Cells { get; }

    /// <summary>
    /// Builds the outlines of glyphs whose boxes (padding included) lie in a coverage map of
    /// <paramref name="alphaWidth"/> pixels a row.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static OutlineGlyphs Build(ReadOnlySpan<byte> alpha, int alphaWidth, IReadOnlyList<GlyphCell> boxes, float radius, int atlasWidth = 1024)
    {
        var margin = (int)MathF.Ceiling(radius) + 2;
        var alphaHeight = alpha.Length / alphaWidth;

        // rows of cells, tallest first so rows waste little
        var order = Enumerable.Range(0, boxes.Count).OrderByDescending(i => boxes[i].H).ToArray();
        var cells = new GlyphCell[boxes.Count];
        int x = 0, y = 0, rowH = 0;
        foreach (var i in order)
        {
            var cw = boxes[i].W + (2 * margin);
            var ch = boxes[i].H + (2 * margin);
            if (x + cw > atlasWidth)
            {
                x = 0;
                y += rowH;
                rowH = 0;
            }

            cells[i] = new GlyphCell(x, y, cw, ch);
            x += cw;
            rowH = Math.Max(rowH, ch);
        }

        var height = Math.Max(1, y + rowH);
        var coverage = new byte[atlasWidth * height];
        Span<float> dx = stackalloc float[8];
        Span<float> dy = stackalloc float[8];
        for (var k = 0; k < 8; k++)
        {
            var (s, c) = MathF.SinCos(k * MathF.PI / 4);
            dx[k] = c * radius;
            dy[k] = s * radius;
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            var cell = cells[i];
            for (var cy = 0; cy < cell.H; cy++)
            {
                for (var cx = 0; cx < cell.W; cx++)
                {
                    // the cell pixel's centre in the glyph box's pixels
                    var sx = cx + 0.5f - margin;
                    var sy = cy + 0.5f - margin;
                    var uncovered = 1f;
                    for (var k = 0; k < 8; k++)
                    {
                        uncovered *= 1f - Sample(alpha, alphaWidth, alphaHeight, box, sx - dx[k], sy - dy[k]);
                    }

                    coverage[((cell.Y + cy) * atlasWidth) + cell.X + cx] = (byte)Math.Clamp((int)MathF.Round((1f - uncovered) * 255f), 0, 255);
                }
            }
        }

        return new OutlineGlyphs(radius, margin, atlasWidth, height, coverage, cells);
    }

    /// <summary>The glyph's coverage at a point of its box (bilinear; nothing outside the box).</summary>
    private static float Sample(ReadOnlySpan<byte> alpha, int w, int h, GlyphCell box, float x, float y)
    {
        var fx = x - 0.5f;
        var fy = y - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var a = At(alpha, w, h, box, x0, y0);
        var b = At(alpha, w, h, box, x0 + 1, y0);
        var c = At(alpha, w, h, box, x0, y0 + 1);
        var d = At(alpha, w, h, box, x0 + 1, y0 + 1);
        var top = a + ((b - a) * tx);
        var bottom = c + ((d - c) * tx);
        return top + ((bottom - top) * ty);
    }

    private static float At(ReadOnlySpan<byte> alpha, int w, int h, GlyphCell box, int px, int py)
    {
        if (px < 0 || py < 0 || px >= box.W || py >= box.H)
        {
            return 0f;
        }

        var ax = box.X + px;
        var ay = box.Y + py;
        return ax < 0 || ay < 0 || ax >= w || ay >= h ? 0f : alpha[(ay * w) + ax] / 255f;
    }
}

/// <summary>A rectangle of whole pixels in an atlas.</summary>
public readonly record struct GlyphCell(int X, int Y, int W, int H);

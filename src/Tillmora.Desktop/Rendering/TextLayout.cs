namespace Tillmora.Desktop.Rendering;

/// <summary>How wide each character is, at a font size of 1.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>
/// Where a text's lines break and how large it is drawn so it stays inside its rectangle: lines break
/// at '\n' and, when wrapping, between words; with shrink-to-fit the size steps down (to half at most)
/// until every line fits the width and all lines fit the height. Kept per text node and recomputed
/// only when the text or its box changes, so drawing does not allocate.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly List<Line> lines = new();
    private string? text;
    private float fontSize = float.NaN;
    private float boxWidth;
    private float boxHeight;
    private bool wrap;
    private bool shrink;

    /// <summary>The size the text is drawn at (canvas units), after any shrinking.</summary>
    public float Size { get; private set; }

    public float LineHeight => Size * LineSpacing;

    public IReadOnlyList<Line> Lines => lines;

    public float BlockHeight => lines.Count * LineHeight;

    /// <summary>Lays the text out again if any input changed; returns whether it did.</summary>
    public bool Update(string value, float size, float width, float height, bool wrapLines, bool shrinkToFit, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(value, text) && size == fontSize && width == boxWidth && height == boxHeight && wrapLines == wrap && shrinkToFit == shrink)
        {
            return false;
        }

        text = value;
        fontSize = size;
        boxWidth = width;
        boxHeight = height;
        wrap = wrapLines;
        shrink = shrinkToFit;
        Compute(metrics);
        return true;
    }

    private void Compute(IGlyphMetrics m)
    {
        var s = MathF.Max(0f, fontSize);
        var min = s / 2f;
        while (true)
        {
            Break(m, s);
            if (!shrink || s <= min || Fits(s))
            {
                break;
            }

            s = MathF.Max(min, s * 0.92f);
        }

        Size = s;
    }

    private bool Fits(float s)
    {
        if (lines.Count * s * LineSpacing > boxHeight + 0.5f)
        {
            return false;
        }

        foreach (var l in lines)
        {
            if (l.Width > boxWidth + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private void Break(IGlyphMetrics m, float s)
    {
        lines.Clear();
        var t = text ?? string.Empty;
        var start = 0;
        for (var i = 0; i <= t.Length; i++)
        {
            if (i == t.Length || t[i] == '\n')
            {
                if (wrap)
                {
                    WrapParagraph(m, s, t, start, i);
                }
                else
                {
                    lines.Add(new Line(start, i - start, Measure(m, t, start, i) * s));
                }

                start = i + 1;
            }
        }
    }

    private void WrapParagraph(IGlyphMetrics m, float s, string t, int start, int end)
    {
        var lineStart = start;
        var lastBreak = -1;
        var i = start;
        while (i < end)
        {
            if (t[i] == ' ')
            {
                lastBreak = i;
            }

            if (i > lineStart && Measure(m, t, lineStart, i + 1) * s > boxWidth && lastBreak > lineStart)
            {
                AddTrimmed(m, s, t, lineStart, lastBreak);
                lineStart = lastBreak + 1;
                lastBreak = -1;
                i = lineStart;
                continue;
            }

            i++;
        }

        AddTrimmed(m, s, t, lineStart, end);
    }

    private void AddTrimmed(IGlyphMetrics m, float s, string t, int start, int end)
    {
        while (end > start && t[end - 1] == ' ')
        {
            end--;
        }

        lines.Add(new Line(start, end - start, Measure(m, t, start, end) * s));
    }

    /// <summary>The width of part of a text at size 1.</summary>
    public static float Measure(IGlyphMetrics m, string t, int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            var cp = (int)t[i];
            if (char.IsHighSurrogate(t[i]) && i + 1 < end && char.IsLowSurrogate(t[i + 1]))
            {
                cp = char.ConvertToUtf32(t[i], t[i + 1]);
                i++;
            }

            w += m.Advance(cp);
        }

        return w;
    }

    public readonly record struct Line(int Start, int Length, float Width);
}

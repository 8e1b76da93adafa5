namespace Tillmora.Desktop.Rendering;

/// <summary>
/// The part of the screen that must be drawn again: a few rectangles, or the whole screen. Rectangles
/// that touch or nearly touch are merged, and past <see cref="MaxRects"/> the two whose union wastes
/// least are, so drawing them stays a handful of scissored passes.
/// </summary>
public sealed class DamageRegion
{
    public const int MaxRects = 12;

    /// <summary>Rectangles closer than this are drawn as one.</summary>
    public const int MergeGap = 24;

    /// <summary>Past this share of the screen one full redraw is cheaper than the pieces.</summary>
    public const float FullShare = 0.55f;

    private readonly List<PixelRect> rects = new(MaxRects + 1);
    private PixelRect screen;

    public bool IsFull { get; private set; }

    public bool IsEmpty => !IsFull && rects.Count == 0;

    /// <summary>The rectangles to draw again; the whole screen when full.</summary>
    public IReadOnlyList<PixelRect> Rects => rects;

    /// <summary>How many rectangles, and each (indexed, so drawing them allocates nothing).</summary>
    public int Count => rects.Count;

    public PixelRect this[int i] => rects[i];

    public void Reset(PixelRect screenRect)
    {
        screen = screenRect;
        rects.Clear();
        IsFull = false;
    }

    public void MarkFull()
    {
        IsFull = true;
        rects.Clear();
        rects.Add(screen);
    }

    /// <summary>The share of the screen to draw again, 0 to 1.</summary>
    public float Share
    {
        get
        {
            if (IsFull)
            {
                return 1f;
            }

            var area = 0L;
            foreach (var r in rects)
            {
                area += r.Area;
            }

            return screen.Area > 0 ? Math.Min(1f, area / (float)screen.Area) : 0f;
        }
    }

    public void Add(PixelRect r)
    {
        if (IsFull)
        {
            return;
        }

        r = r.Intersect(screen);
        if (r.IsEmpty)
        {
            return;
        }

        // swallow every rectangle near the new one, growing it, until none is left near it
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = rects.Count - 1; i >= 0; i--)
            {
                if (rects[i].Near(r, MergeGap))
                {
                    r = r.Union(rects[i]);
                    rects.RemoveAt(i);
                    merged = true;
                }
            }
        }

        rects.Add(r);
        while (rects.Count > MaxRects)
        {
            MergeCheapestPair();
        }

        if (Share >= FullShare)
        {
            MarkFull();
        }
    }

    private void MergeCheapestPair()
    {
        var best = long.MaxValue;
        int bi = 0, bj = 1;
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var waste = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                if (waste < best)
                {
                    best = waste;
                    bi = i;
                    bj = j;
                }
            }
        }

        var u = rects[bi].Union(rects[bj]);
        rects.RemoveAt(bj);
        rects.RemoveAt(bi);
        Add(u);
    }
}

/// <summary>
/// Finds what changed between the frame on screen and the next: the items of either frame that the
/// other lacks, matched in order (a shortest edit script over the items' hashes, after the common start
/// and end are set aside). Any pixel outside the changed items' bounds is covered by the same items in
/// the same order in both frames, so it already shows the right colour. Past
/// <see cref="MaxEdits"/> changes the whole screen is drawn again, which is then cheaper anyway.
/// </summary>
public sealed class FrameDiff
{
    public const int MaxEdits = 384;

    private readonly int[] v = new int[(2 * MaxEdits) + 3];
    private readonly List<int> removed = new();
    private readonly List<int> added = new();
    private readonly int[] trace = new int[(MaxEdits + 1) * ((2 * MaxEdits) + 3)];

    /// <summary>How many items changed in the last comparison (0 when it fell back to a full redraw).</summary>
    public int LastEdits { get; private set; }

    /// <summary>Fills <paramref name="damage"/> with what must be drawn again to turn <paramref name="shown"/> into <paramref name="next"/>.</summary>
    public void Compare(DrawList shown, DrawList next, DamageRegion damage)
    {
        damage.Reset(next.Screen);
        LastEdits = 0;
        if (shown.Width != next.Width || shown.Height != next.Height || shown.ClearColour != next.ClearColour)
        {
            damage.MarkFull();
            return;
        }

        var a = shown.Hashes;
        var b = next.Hashes;
        var start = 0;
        var endA = a.Length;
        var endB = b.Length;
        while (start < endA && start < endB && a[start] == b[start] && shown[start].Equals(next[start]))
        {
            start++;
        }

        while (endA > start && endB > start && a[endA - 1] == b[endB - 1] && shown[endA - 1].Equals(next[endB - 1]))
        {
            endA--;
            endB--;
        }

        if (start == endA && start == endB)
        {
            return;
        }

        if (!Edits(shown, next, start, endA, endB, damage))
        {
            damage.MarkFull();
        }
    }

    /// <summary>Myers' greedy shortest edit script over a[start..endA) and b[start..endB); false past the limit.</summary>
    private bool Edits(DrawList shown, DrawList next, int start, int endA, int endB, DamageRegion damage)
    {
        var a = shown.Hashes;
        var b = next.Hashes;
        var n = endA - start;
        var m = endB - start;
        var width = (2 * MaxEdits) + 3;
        var off = MaxEdits + 1;
        v[off + 1] = 0;
        var found = -1;
        for (var d = 0; d <= MaxEdits && found < 0; d++)
        {
            for (var k = -d; k <= d; k += 2)
            {
                var x = k == -d || (k != d && v[off + k - 1] < v[off + k + 1]) ? v[off + k + 1] : v[off + k - 1] + 1;
                var y = x - k;
                while (x < n && y < m && a[start + x] == b[start + y])
                {
                    x++;
                    y++;
                }

                v[off + k] = x;
                if (x >= n && y >= m)
                {
                    found = d;
                    break;
                }
            }

            Array.Copy(v, 0, trace, d * width, width);
        }

        if (found < 0)
        {
            return false;
        }

        LastEdits = found;

        // walk back from the end: each step is one item only one side has, each diagonal run a match;
        // the items between two matched runs (a hunk) were replaced: the first of one side pairs with
        // the first of the other, and so on, so a quad that merely changed is seen as one change
        var cx = n;
        var cy = m;
        removed.Clear();
        added.Clear();
        for (var d = found; d >= 0; d--)
        {
            var k = cx - cy;
            int prevK;
            if (d == 0)
            {
                prevK = 0;
            }
            else
            {
                var prevRow = (d - 1) * width;
                prevK = k == -d || (k != d && trace[prevRow + off + k - 1] < trace[prevRow + off + k + 1]) ? k + 1 : k - 1;
            }

            var prevX = d == 0 ? 0 : trace[((d - 1) * width) + off + prevK];
            var prevY = prevX - prevK;
            var midX = d == 0 ? 0 : (prevK == k + 1 ? prevX : prevX + 1);
            var midY = midX - k;

            if (cx > midX && cy > midY)
            {
                Hunk(shown, next, start, damage);
            }

            // the matched run: equal hashes, and equal items, or both count as changed
            while (cx > midX && cy > midY)
            {
                cx--;
                cy--;
                if (!shown[start + cx].Equals(next[start + cy]))
                {
                    AddChanged(shown[start + cx], shown.AllBounds[start + cx], next[start + cy], next.AllBounds[start + cy], next.Screen, damage);
                }
            }

            if (d > 0)
            {
                if (prevK == k + 1)
                {
                    added.Add(prevY);
                }
                else
                {
                    removed.Add(prevX);
                }
            }

            cx = prevX;
            cy = prevY;
            if (damage.IsFull)
            {
                return true;
            }
        }

        Hunk(shown, next, start, damage);
        return true;
    }

    /// <summary>The items of one hunk (gathered last first): paired in order, the rest drawn again where they were or are.</summary>
    private void Hunk(DrawList shown, DrawList next, int start, DamageRegion damage)
    {
        var pairs = Math.Min(removed.Count, added.Count);
        for (var i = 0; i < pairs; i++)
        {
            var was = removed[removed.Count - 1 - i];
            var now = added[added.Count - 1 - i];
            AddChanged(shown[start + was], shown.AllBounds[start + was], next[start + now], next.AllBounds[start + now], next.Screen, damage);
        }

        for (var i = pairs; i < removed.Count; i++)
        {
            damage.Add(shown.AllBounds[start + removed[removed.Count - 1 - i]]);
        }

        for (var i = pairs; i < added.Count; i++)
        {
            damage.Add(next.AllBounds[start + added[added.Count - 1 - i]]);
        }

        removed.Clear();
        added.Clear();
    }

    /// <summary>
    /// What to draw again where one quad took another's place: normally both, but a bar's fill that
    /// grew or shrank (the same texture laid the same way, one edge moved) only between the two edges.
    /// </summary>
    private static void AddChanged(in DrawItem a, PixelRect boundsA, in DrawItem b, PixelRect boundsB, PixelRect screen, DamageRegion damage)
    {
        if (Strip(a, b) is { } strip)
        {
            damage.Add(strip.Intersect(a.Clip).Intersect(screen));
            return;
        }

        damage.Add(boundsA);
        damage.Add(boundsB);
    }

    /// <summary>
    /// For two upright rectangles with the same texture, colour and scissor whose texture lies on the
    /// screen in the same way and which differ only in one edge, the band between the two edges.
    /// </summary>
    public static PixelRect? Strip(in DrawItem a, in DrawItem b)
    {
        if (a.Texture != b.Texture || a.Colour != b.Colour || a.Clip != b.Clip || !Upright(a) || !Upright(b))
        {
            return null;
        }

        var sameX = a.TopLeft.X == b.TopLeft.X && a.TopRight.X == b.TopRight.X && a.U0 == b.U0 && a.U1 == b.U1;
        var sameY = a.TopLeft.Y == b.TopLeft.Y && a.BottomLeft.Y == b.BottomLeft.Y && a.V0 == b.V0 && a.V1 == b.V1;
        if (sameX == sameY)
        {
            return null;
        }

        if (!sameX)
        {
            var span = Band(a.TopLeft.X, a.TopRight.X, a.U0, a.U1, b.TopLeft.X, b.TopRight.X, b.U0, b.U1);
            if (span is not { } x)
            {
                return null;
            }

            var y0 = MathF.Min(a.TopLeft.Y, a.BottomLeft.Y);
            var y1 = MathF.Max(a.TopLeft.Y, a.BottomLeft.Y);
            return Whole(x.From, y0, x.To, y1);
        }
        else
        {
            var span = Band(a.TopLeft.Y, a.BottomLeft.Y, a.V0, a.V1, b.TopLeft.Y, b.BottomLeft.Y, b.V0, b.V1);
            if (span is not { } y)
            {
                return null;
            }

            var x0 = MathF.Min(a.TopLeft.X, a.TopRight.X);
            var x1 = MathF.Max(a.TopLeft.X, a.TopRight.X);
            return Whole(x0, y.From, x1, y.To);
        }
    }

    private static bool Upright(in DrawItem q) =>
        q.TopLeft.X == q.BottomLeft.X && q.TopRight.X == q.BottomRight.X && q.TopLeft.Y == q.TopRight.Y && q.BottomLeft.Y == q.BottomRight.Y;

    /// <summary>
    /// Along one axis: two spans (p0 to p1 carrying t0 to t1) with one end in common, the same texture
    /// coordinate there and the same texture per pixel; the part between their other ends.
    /// </summary>
    private static (float From, float To)? Band(float a0, float a1, float ta0, float ta1, float b0, float b1, float tb0, float tb1)
    {
        if (a1 == a0 || b1 == b0)
        {
            return null;
        }

        var slopeA = (ta1 - ta0) / (a1 - a0);
        var slopeB = (tb1 - tb0) / (b1 - b0);
        if (MathF.Abs(slopeA - slopeB) > 1e-6f * MathF.Max(MathF.Abs(slopeA), MathF.Abs(slopeB)))
        {
            return null;
        }

        if (a0 == b0 && ta0 == tb0)
        {
            return (MathF.Min(a1, b1), MathF.Max(a1, b1));
        }

        if (a1 == b1 && ta1 == tb1)
        {
            return (MathF.Min(a0, b0), MathF.Max(a0, b0));
        }

        return null;
    }

    private static PixelRect Whole(float x0, float y0, float x1, float y1)
    {
        var ix0 = (int)MathF.Floor(Math.Clamp(x0, -1e6f, 1e6f)) - 1;
        var iy0 = (int)MathF.Floor(Math.Clamp(y0, -1e6f, 1e6f)) - 1;
        var ix1 = (int)MathF.Ceiling(Math.Clamp(x1, -1e6f, 1e6f)) + 1;
        var iy1 = (int)MathF.Ceiling(Math.Clamp(y1, -1e6f, 1e6f)) + 1;
        return new PixelRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }
}

using System.Numerics;
using Tillmora.Desktop.Rendering;

namespace Tillmora.Desktop.Tests;

/// <summary>
/// Drawing only what changed: comparing the frame on screen with the next must find every pixel whose
/// colour can differ, and little more. A pixel's colour is set by the quads covering it, in order; the
/// checks below hold the damage to exactly that.
/// </summary>
public class FrameDiffTests
{
    private const int W = 160;
    private const int H = 120;

    [Fact]
    public void An_unchanged_frame_needs_nothing_drawn_and_a_new_size_or_clear_colour_needs_everything()
    {
        var a = List(Quads(40, seed: 1));
        var damage = Compare(a, List(Quads(40, seed: 1)));
        Assert.True(damage.IsEmpty);

        var resized = new DrawList();
        resized.Begin(W + 1, H, default);
        foreach (var q in Quads(40, seed: 1))
        {
            resized.Add(q);
        }

        Assert.True(Compare(a, resized).IsFull);

        var recoloured = new DrawList();
        recoloured.Begin(W, H, new PremulColor(1, 2, 3, 255));
        foreach (var q in Quads(40, seed: 1))
        {
            recoloured.Add(q);
        }

        Assert.True(Compare(a, recoloured).IsFull);
    }

    [Fact]
    public void A_counter_that_gains_a_digit_redraws_the_new_digit_only()
    {
        // a background, two digits, then more quads after them that shift along in the list
        var before = new List<DrawItem> { Box(0, 0, W, H, 1), Box(10, 10, 8, 12, 2), Box(20, 10, 8, 12, 3), Box(100, 80, 20, 20, 4) };
        var after = new List<DrawItem>(before);
        after.Insert(3, Box(30, 10, 8, 12, 5));

        var damage = Compare(List(before), List(after));
        Assert.False(damage.IsFull);
        var r = Assert.Single(damage.Rects);
        Assert.True(r.X <= 30 && r.Right >= 38 && r.Y <= 10 && r.Bottom >= 22, $"the new digit is not covered: {r}");
        Assert.True(r.Area < 400, $"far more than the digit is drawn again: {r}");
    }

    [Fact]
    public void A_quad_moved_within_a_frame_redraws_where_it_was_and_where_it_is()
    {
        var before = new List<DrawItem> { Box(0, 0, W, H, 1), Box(10, 10, 10, 10, 2), Box(120, 90, 10, 10, 3) };
        var after = new List<DrawItem> { Box(0, 0, W, H, 1), Box(10, 10, 10, 10, 2), Box(130, 90, 10, 10, 3) };
        var damage = Compare(List(before), List(after));
        AssertCovers(damage, new PixelRect(120, 90, 20, 10));
        Assert.DoesNotContain(damage.Rects, r => r.Overlaps(new PixelRect(10, 10, 10, 10)));
    }

    [Fact]
    public void Changes_far_apart_stay_separate_rectangles_and_too_many_become_a_few()
    {
        var before = new List<DrawItem> { Box(0, 0, W, H, 1) };
        var after = new List<DrawItem> { Box(0, 0, W, H, 1) };
        for (var i = 0; i < 40; i++)
        {
            // small marks all over the screen, each changing colour
            var x = i * 37 % (W - 4);
            var y = i * 53 % (H - 4);
            before.Add(Box(x, y, 3, 3, (uint)(10 + i)));
            after.Add(Box(x, y, 3, 3, (uint)(100 + i)));
        }

        var damage = Compare(List(before), List(after));
        Assert.True(damage.Rects.Count <= DamageRegion.MaxRects);
        for (var i = 0; i < 40; i++)
        {
            AssertCovers(damage, new PixelRect(i * 37 % (W - 4), i * 53 % (H - 4), 3, 3));
        }
    }

    [Fact]
    public void A_bar_that_fills_redraws_the_band_it_gained_and_a_stretched_picture_redraws_whole()
    {
        // the fill of a bar 100 pixels long, 40% and then 45% full: its texture keeps its place
        var before = new List<DrawItem> { Box(0, 0, W, H, 1), Box(20, 50, 40, 12, 2) with { U1 = 0.40f } };
        var after = new List<DrawItem> { Box(0, 0, W, H, 1), Box(20, 50, 45, 12, 2) with { U1 = 0.45f } };
        var damage = Compare(List(before), List(after));
        var r = Assert.Single(damage.Rects);
        Assert.True(r.X <= 60 && r.Right >= 65 && r.Y <= 50 && r.Bottom >= 62, $"the band is not covered: {r}");
        Assert.True(r.X >= 57, $"the unchanged part of the bar is drawn again: {r}");

        // the same growth with the picture stretched over the new length changes every pixel of it
        var stretched = new List<DrawItem> { Box(0, 0, W, H, 1), Box(20, 50, 45, 12, 2) with { U1 = 0.40f } };
        AssertCovers(Compare(List(before), List(stretched)), new PixelRect(20, 50, 45, 12));
    }

    [Fact]
    public void Beyond_the_edit_limit_everything_is_drawn()
    {
        var before = Enumerable.Range(0, FrameDiff.MaxEdits + 10).Select(i => Box(i % W, 0, 1, 1, (uint)i)).ToList();
        var after = Enumerable.Range(0, FrameDiff.MaxEdits + 10).Select(i => Box(i % W, 0, 1, 1, (uint)(i + 100000))).ToList();
        Assert.True(Compare(List(before), List(after)).IsFull);
    }

    /// <summary>
    /// Random frames and random edits (colours, moves, insertions, removals, order swaps, scissors):
    /// outside the damage every pixel must be covered by the same quads in the same order as before.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Outside_the_damage_every_pixel_shows_the_same_quads_in_the_same_order(int seed)
    {
        var rng = new Random(seed);
        var partial = 0;
        for (var round = 0; round < 60; round++)
        {
            var before = Quads(rng.Next(1, 120), seed: rng.Next(), maxSide: 24);
            var after = new List<DrawItem>(before);
            var edits = rng.Next(0, 8);
            for (var e = 0; e < edits && after.Count > 0; e++)
            {
                var i = rng.Next(after.Count);
                switch (rng.Next(7))
                {
                    case 6:
                        // a bar's fill growing or shrinking: the same texture laid the same way, one edge moved
                        var q = after[i];
                        var width = q.TopRight.X - q.TopLeft.X;
                        var grown = Math.Max(1, width + rng.Next(-10, 11));
                        after[i] = Box(q.TopLeft.X, q.TopLeft.Y, grown, q.BottomLeft.Y - q.TopLeft.Y, q.Texture) with { U1 = grown / width, Colour = q.Colour, Clip = q.Clip };
                        break;
                    case 0:
                        after[i] = after[i] with { Colour = new PremulColor((byte)rng.Next(256), 0, 0, 255) };
                        break;
                    case 1:
                        after[i] = Box(rng.Next(W), rng.Next(H), rng.Next(1, 24), rng.Next(1, 24), after[i].Texture);
                        break;
                    case 2:
                        after.Insert(i, Box(rng.Next(W), rng.Next(H), rng.Next(1, 24), rng.Next(1, 24), (uint)rng.Next(1, 9)));
                        break;
                    case 3:
                        after.RemoveAt(i);
                        break;
                    case 4:
                        var j = rng.Next(after.Count);
                        (after[i], after[j]) = (after[j], after[i]);
                        break;
                    default:
                        after[i] = after[i] with { Clip = new PixelRect(rng.Next(W), rng.Next(H), rng.Next(1, 40), rng.Next(1, 40)) };
                        break;
                }
            }

            var a = List(before);
            var b = List(after);
            var damage = Compare(a, b);
            if (damage.IsFull)
            {
                continue;
            }

            partial++;
            for (var y = 0; y < H; y += 2)
            {
                for (var x = 0; x < W; x += 2)
                {
                    if (damage.Rects.Any(r => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom))
                    {
                        continue;
                    }

                    Assert.True(Covering(a, x, y).SequenceEqual(Covering(b, x, y)), $"seed {seed} round {round}: pixel {x},{y} changed outside the damage");
                }
            }
        }

        // most rounds must have been drawn in part, or the check above checked little
        Assert.True(partial >= 30, $"only {partial} of 60 rounds were drawn in part");
    }

    /// <summary>What each quad covering a pixel puts there, in order: its texture, colour and scissor, and where in its texture the pixel falls.</summary>
    private static IEnumerable<(uint, PremulColor, PixelRect, long, long)> Covering(DrawList list, int x, int y)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var b = list.AllBounds[i];
            if (x >= b.X && x < b.Right && y >= b.Y && y < b.Bottom)
            {
                var q = list[i];
                var u = q.U0 + ((x + 0.5f - q.TopLeft.X) / (q.TopRight.X - q.TopLeft.X) * (q.U1 - q.U0));
                var v = q.V0 + ((y + 0.5f - q.TopLeft.Y) / (q.BottomLeft.Y - q.TopLeft.Y) * (q.V1 - q.V0));
                yield return (q.Texture, q.Colour, q.Clip, (long)MathF.Round(u * 1e4f), (long)MathF.Round(v * 1e4f));
            }
        }
    }

    private static void AssertCovers(DamageRegion damage, PixelRect r)
    {
        Assert.True(damage.IsFull || damage.Rects.Any(d => d.X <= r.X && d.Y <= r.Y && d.Right >= r.Right && d.Bottom >= r.Bottom), $"{r} is not redrawn");
    }

    private static DamageRegion Compare(DrawList shown, DrawList next)
    {
        var damage = new DamageRegion();
        new FrameDiff().Compare(shown, next, damage);
        return damage;
    }

    [Fact]
    public void A_popups_dimming_panel_cuts_the_frame_for_the_backdrop_and_nothing_else_does()
    {
        const uint plain = 7;
        DrawItem Panel(byte alpha, uint texture = plain, float x = 0, float y = 0, float w = W, float h = H) =>
            Box(x, y, w, h, texture) with { Colour = new PremulColor(0, 0, 0, alpha) };

        var farm = Quads(40, seed: 3);
        var popup = Quads(12, seed: 4, maxSide: 30);
        Assert.Equal(40, Backdrop.CutOf(List(farm.Append(Panel(190)).Concat(popup)), plain));

        // a popup over a popup: the top panel, so the lower popup is kept with the farm
        var stacked = farm.Append(Panel(190)).Concat(popup).Append(Panel(190)).Concat(Quads(5, seed: 5)).ToList();
        Assert.Equal(53, Backdrop.CutOf(List(stacked), plain));

        var keep = new DrawList();
        keep.CopyFrom(List(stacked), 40);
        Assert.True(keep.SameAs(List(farm)));

        // not a dimming panel: opaque, a picture, short of the screen, cut by a scissor; or too little under it
        foreach (var notPanel in new[]
                 {
                     Panel(255), Panel(190, texture: 3), Panel(190, x: 1, w: W - 1), Panel(190, h: H - 2),
                     Panel(190) with { Clip = new PixelRect(0, 0, W, H) },
                 })
        {
            Assert.Equal(-1, Backdrop.CutOf(List(farm.Append(notPanel).Concat(popup)), plain));
        }

        Assert.Equal(-1, Backdrop.CutOf(List(Quads(Backdrop.MinItems - 1, seed: 6).Append(Panel(190)).Concat(popup)), plain));
    }

    private static DrawList List(IEnumerable<DrawItem> items)
    {
        var list = new DrawList();
        list.Begin(W, H, default);
        foreach (var q in items)
        {
            list.Add(q);
        }

        return list;
    }

    private static List<DrawItem> Quads(int n, int seed, int maxSide = 50)
    {
        var rng = new Random(seed);
        return Enumerable.Range(0, n).Select(_ => Box(rng.Next(W), rng.Next(H), rng.Next(1, maxSide), rng.Next(1, maxSide), (uint)rng.Next(1, 6))).ToList();
    }

    private static DrawItem Box(float x, float y, float w, float h, uint texture) => new()
    {
        Texture = texture,
        TopLeft = new Vector2(x, y),
        BottomLeft = new Vector2(x, y + h),
        BottomRight = new Vector2(x + w, y + h),
        TopRight = new Vector2(x + w, y),
        U1 = 1,
        V1 = 1,
        Colour = new PremulColor(255, 255, 255, 255),
        Clip = PixelRect.None,
    };
}

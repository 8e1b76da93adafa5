/*
 * Draws three festival crops, each as an icon and as a plant on its plot. The All table ties an id
 * to its two drawing methods, and Register turns each row into a crop_ and a plant_ picture with a
 * centred pen. Small parts such as Peach, Flower, KumquatFruit and Antlers draw around their own
 * origin, so callers place them by moving the pen with At. Within each figure the order of calls
 * decides what lies in front.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The crops of the year's festivals: the peach tree in blossom and the potted kumquat of the new
/// year, and the reindeer of the winter. Each has a crop icon (design box 128) and a figure standing
/// on its plot (design box 256, ground near the bottom), as the other crops and animals do.
/// </summary>
internal static class FestivalCrops
{
    /// <summary>
    /// A new row is enough to register both pictures of a crop. The table only stores references to
    /// methods, so it may stand above the colours, which are initialised after it in the order they
    /// are written.
    /// </summary>
    public static readonly (string Id, Action<Pen> Icon, Action<Pen> Plant)[] All =
    {
        ("peach", PeachIcon, PeachPlant),
        ("kumquat", KumquatIcon, KumquatPlant),
        ("reindeer", ReindeerFace, ReindeerBody),
    };

    private static readonly Color PeachSkin = H("#FFB08A");
    private static readonly Color PeachBlush = H("#F2557A");
    private static readonly Color Blossom = H("#F78FB8");
    private static readonly Color PaleBlossom = H("#FFD3E4");
    private static readonly Color Kumquat = H("#FFA31A");
    private static readonly Color GlossyLeaf = H("#2E7A34");
    private static readonly Color Ribbon = H("#D8262E");
    private static readonly Color ReindeerCoat = H("#8E5B36");
    private static readonly Color Antler = H("#E2C49A");

    public static void Register(PictureLibrary lib)
    {
        foreach (var (id, icon, plant) in All)
        {
            // The loop variables are new in each round, so each stored lambda keeps the icon and
            // plant of its own row.
            lib.Register("crop_" + id, Produce.IconSize, Produce.IconSize, p => icon(Pen.Centred(p, 128)));
            lib.Register("plant_" + id, Produce.PlantSide, Produce.PlantSide, p => plant(Pen.Centred(p, 256)));
        }
    }

    // ---- peach ----

    private static void Peach(Pen p, float r)
    {
        // round, with a soft point on top and the cleft down one side
        var body = p.Circle(0, 0, r).Union(p.Poly(-r * 0.55f, -r * 0.7f, 0, -r * 1.18f, r * 0.55f, -r * 0.7f));
        // Outline, blush, cleft and gleam are all fractions of r, so the same peach works at 42 in
        // the icon and at 13 on the tree. The triangle's base corners lie about 0.89 r from the
        // middle, inside the circle, and only its tip shows, at 1.18 r.
        p.Toon(body, PeachSkin, outline: r * 0.08f);
        // The blush is clipped to the body less the outline's width, so it doesn't tint the
        // outline. The shrink is multiplied by p.S because it is measured in the painter's units.
        p.Fill(p.Circle(r * 0.3f, -r * 0.1f, r * 0.7f).Intersect(body.Shrink(r * 0.08f * p.S)), PeachBlush.WithAlpha(0.55f), r * 0.35f);
        // An arc centred left of the fruit, with a radius of 1.05 r, so the cleft bulges to the
        // right and crosses 0.15 r right of the middle.
        p.Fill(p.Arc(-r * 0.9f, -r * 0.2f, r * 1.05f, r * 0.07f, -50, 40), Painter.Darken(PeachBlush, 0.8f).WithAlpha(0.7f));
        p.Gleam(-r * 0.45f, -r * 0.35f, r * 0.2f, r * 0.12f);
    }

    private static void Flower(Pen p, float r, Color petals)
    {
        var petal = new Shape[5];
        for (var i = 0; i < petal.Length; i++)
        {
            // Five petals 72 degrees apart; the -90 turns the first one straight up, since y grows
            // downwards.
            var a = ((i * 72) - 90) * MathF.PI / 180;
            petal[i] = p.Circle(MathF.Cos(a) * r * 0.6f, MathF.Sin(a) * r * 0.6f, r * 0.48f);
        }

        // Petals of radius 0.48 r set 0.6 r out overlap their neighbours, so the union has one
        // outline. They leave a small hole in the middle, which the yellow disc of 0.28 r covers.
        p.Toon(Shape.Union(petal), petals, outline: r * 0.1f, shadow: false, highlight: false);
        p.Fill(p.Circle(0, 0, r * 0.28f), H("#FFE066"));
    }

    private static void PeachIcon(Pen p)
    {
        p.Toon(p.Leaf(-20, -44, 44, 18, -150), Leaf, outline: 2.5f, shadow: false);
        p.Toon(p.Leaf(16, -46, 40, 16, -40), DarkLeaf, outline: 2.5f, shadow: false);
        p.Fill(p.Line(0, -34, -2, -50, 4), H("#6B4A2A"));
        // The fruit covers the lower ends of stalk and leaves, and the flower is laid over its
        // lower left side.
        Peach(p.At(0, 10), 42);
        Flower(p.At(-40, 36), 16, Blossom);
    }

    private static void PeachPlant(Pen p)
    {
        // a crooked dark trunk, its crown a cloud of pink blossom with peaches among it
        p.GroundShadow(0, 108, 76, 14);
        var bark = H("#5A3A2A");
        p.Toon(p.Poly(-12, 108, -8, 40, -30, -10, -18, -14, 0, 24, 20, -20, 30, -14, 10, 44, 14, 108), bark, outline: 4, shadow: false);
        foreach (var (x0, y0, x1, y1) in new[] { (-26f, -8f, -70f, -40f), (24f, -16f, 76f, -52f), (0f, 20f, 4f, -70f) })
        {
            // Each bough starts on the trunk and ends among the blossom painted later, which hides
            // its tip.
            p.Toon(p.Line(x0, y0, x1, y1, 9), bark, outline: 2.5f, shadow: false, highlight: false);
        }

        var clusters = new[] { (-70f, -46f, 34f), (-36f, -70f, 38f), (4f, -86f, 40f), (44f, -70f, 38f), (78f, -50f, 32f), (-20f, -30f, 32f), (30f, -28f, 32f) };
        foreach (var (x, y, r) in clusters)
        {
            p.Toon(p.Circle(x, y, r), Blossom, outline: 4, highlight: false);
        }

        // A second pass over the same clusters, so that no cluster covers its neighbour's flowers.
        // The offsets are fractions of r: for the first, at (-70, -46) with r 34, the flowers sit
        // near (-80, -55) and (-58, -39).
        foreach (var (x, y, r) in clusters)
        {
            Flower(p.At(x - (r * 0.3f), y - (r * 0.25f)), 11, PaleBlossom);
            Flower(p.At(x + (r * 0.35f), y + (r * 0.2f)), 9, PaleBlossom);
        }

        // The peaches come last, in front of blossom and flowers.
        Peach(p.At(-44, -22), 14);
        Peach(p.At(52, -34), 13);
        Peach(p.At(6, -52), 13);
    }

    // ---- kumquat ----

    private static void KumquatFruit(Pen p, float r)
    {
        // A little wider than high, with the outline in proportion, so it can be drawn at 16 in
        // the icon and 10 on the bush.
        p.Toon(p.Ellipse(0, 0, r, r * 0.82f), Kumquat, outline: r * 0.12f, shadow: false);
        p.Gleam(-r * 0.35f, -r * 0.3f, r * 0.25f, r * 0.14f);
    }

    private static void KumquatIcon(Pen p)
    {
        // a sprig of small golden fruit among glossy leaves, a red ribbon tied on
        p.Fill(p.Line(-46, -44, 40, 30, 5), H("#6B4A2A"));
        foreach (var (x, y, d) in new[] { (-34f, -14f, 160f), (6f, -40f, -70f), (36f, -6f, -20f), (-8f, 10f, 120f) })
        {
            p.Toon(p.Leaf(x, y, 46, 20, d), GlossyLeaf, outline: 2.5f, shadow: false);
        }

        foreach (var (x, y) in new[] { (-22f, -28f), (10f, -10f), (-16f, 6f), (24f, 20f), (-2f, 32f) })
        {
            // Fruit painted later overlaps the fruit before it; the ribbon follows and is tied at
            // the twig's upper left end.
            KumquatFruit(p.At(x, y), 16);
        }

        p.Toon(p.Poly(-44, -52, -30, -40, -46, -28).Union(p.Poly(-44, -52, -58, -38, -48, -30)), Ribbon, outline: 2, shadow: false);
        p.Toon(p.Line(-46, -40, -40, -10, 5).Union(p.Line(-46, -40, -56, -14, 5)), Ribbon, outline: 1.5f, shadow: false, highlight: false);
    }

    private static void KumquatPlant(Pen p)
    {
        // the new year's kumquat: a round bush in a glazed pot, hung with fruit and red tags
        p.GroundShadow(0, 110, 74, 12);
        var pot = p.Poly(-62, 44, 62, 44, 46, 108, -46, 108);
        p.Toon(pot, H("#2F6FB8"), outline: 4);
        // The rim is 134 wide against the pot's 124 and covers its top edge.
        p.Fill(p.BoxAt(0, 48, 134, 14, 6), H("#245A96"));
        // Band and dots are cut to the pot's outline, so they can't stick out past its slanting
        // sides if they are moved or widened.
        p.Fill(p.Line(-40, 76, 40, 76, 5).Intersect(pot), H("#F2F6FC"));
        foreach (var x in new[] { -26f, 0f, 26f })
        {
            p.Fill(p.Circle(x, 92, 6).Intersect(pot), H("#F2F6FC"));
        }

        p.Toon(p.Line(0, 44, 0, 10, 12), H("#6B4A2A"), outline: 2.5f, shadow: false);
        // Four circles in one union give the bush a single outline. It is painted after the trunk
        // and covers it, and the fruit is then hung on top.
        var bush = Shape.Union(p.Circle(0, -40, 62), p.Circle(-50, -14, 40), p.Circle(50, -14, 40), p.Circle(0, 4, 40));
        p.Toon(bush, GlossyLeaf, outline: 5);
        p.Fill(p.Circle(-24, -72, 22), new Color(1, 1, 1, 0.14f));
        foreach (var (x, y) in new[] { (-40f, -50f), (-6f, -78f), (30f, -58f), (58f, -20f), (-62f, -8f), (-22f, -20f), (12f, -30f), (34f, 6f), (-8f, 14f), (-40f, 14f), (8f, -54f) })
        {
            KumquatFruit(p.At(x, y), 10);
        }

        foreach (var (x, y) in new[] { (-30f, -2f), (44f, -40f) })
        {
            // The tag hangs from y + 3 to y + 25, and the gold string from y to y + 4 overlaps its
            // top edge.
            p.Toon(p.BoxAt(x, y + 14, 14, 22, 2), Ribbon, outline: 1.5f, shadow: false, highlight: false);
            p.Fill(p.Line(x, y, x, y + 4, 2), Gold);
        }
    }

    // ---- reindeer ----

    private static void Antlers(Pen p)
    {
        // k mirrors the same branches to the left and right, so a change to one antler changes
        // both. All tines of a side are joined before the outline is drawn.
        foreach (var k in new[] { -1f, 1f })
        {
            var main = p.Line(k * 14, -30, k * 40, -70, 7)
                .Union(p.Line(k * 40, -70, k * 36, -96, 6))
                .Union(p.Line(k * 28, -52, k * 56, -64, 5))
                .Union(p.Line(k * 38, -78, k * 58, -92, 5))
                .Union(p.Line(k * 34, -86, k * 22, -100, 4));
            p.Toon(main, Antler, outline: 2.5f, shadow: false, highlight: false);
        }
    }

    /// <summary>
    /// Serves as the crop's icon and, scaled down, as the head of the standing reindeer, so a
    /// change here shows in both pictures.
    /// </summary>
    private static void ReindeerFace(Pen p)
    {
        p.Toon(p.Leaf(-40, -16, 30, 13, 200).Union(p.Leaf(40, -16, 30, 13, -20)), Painter.Darken(ReindeerCoat, 0.9f), outline: 3);
        // At 0.72 and moved down by 20 the antlers start at about y -2, behind the head, whose top
        // is at -34. That is why the head is painted after them.
        Antlers(p.At(0, 20, 0.72f));
        var head = p.Ellipse(0, 6, 32, 40);
        p.Toon(head, ReindeerCoat, outline: 4);
        // The muzzle reaches as low as the head itself, at y 46, so it is clipped 3 inside to keep
        // the chin's outline.
        p.Fill(p.Ellipse(0, 30, 24, 16).Intersect(head.Shrink(3 * p.S)), H("#E8CFA8"));
        p.Eyes(0, -6, 28, 4.5f);
        p.Toon(p.Circle(0, 22, 9), H("#E8382F"), outline: 2.5f, shadow: false);
        p.Gleam(-3, 19, 3, 2);
        // With y down, the angles from 20 to 160 degrees are the lower part of the circle, which
        // makes a smile.
        p.Fill(p.Arc(0, 34, 6, 2, 20, 160), Ink);
    }

    private static void ReindeerBody(Pen p)
    {
        // standing on a patch of snow, facing left, a red harness with a golden bell
        p.Fill(p.Ellipse(10, 102, 108, 18), H("#F4F8FC"));
        p.GroundShadow(10, 104, 90, 12);
        var leg = Painter.Darken(ReindeerCoat, 0.85f);
        foreach (var x in new[] { -40f, -16f, 36f, 60f })
        {
            // The legs at -16 and 60 are darkened once more, so they read as the pair on the far
            // side. All four start at y 40, inside the body painted afterwards, which hides their
            // tops.
            p.Toon(p.Box(x - 8, 40, 16, 62, 7), x is -16 or 60 ? Painter.Darken(leg, 0.88f) : leg, outline: 3, shadow: false);
            p.Fill(p.Box(x - 8, 92, 16, 10, 4), Ink);
        }

        p.Toon(p.Ellipse(92, 2, 12, 9, -30), H("#FFF8EE"), outline: 2.5f, shadow: false);
        var body = p.Ellipse(16, 22, 76, 38);
        p.Toon(body, ReindeerCoat, outline: 4);
        p.Fill(p.Ellipse(16, 46, 56, 12).Intersect(body.Shrink(3 * p.S)), H("#E8CFA8"));
        // The neck is painted over the body without a shadow, and its top reaches up to where the
        // head will sit.
        p.Toon(p.Poly(-52, 14, -18, 2, -50, -52, -80, -44), ReindeerCoat, outline: 3, shadow: false);
        p.Toon(p.Line(-64, -14, -28, -2, 11), Ribbon, outline: 2, shadow: false, highlight: false);
        p.Toon(p.Circle(-44, 8, 9), Gold, outline: 2.5f, shadow: false);
        p.Fill(p.Line(-48, 11, -40, 11, 2), Ink);
        // Comes last, so the head covers the top of the neck.
        ReindeerFace(p.At(-66, -60, 0.82f));
    }
}

/*
 * Registers two drawings per crop with a PictureLibrary, from a table that pairs each crop id with
 * two drawing methods. Registration stores closures only; shapes are painted later, when the
 * library calls a closure with a Painter and the closure wraps it in a Pen centred on the picture.
 * Fruit routines draw around their pen's origin with lengths in proportion to a radius, so plot
 * pictures reuse them at small sizes through Pen.At. Painting order is depth order: whatever is
 * drawn later covers what came before. Pen methods take design units, while methods called on a
 * Shape take painter units, so values handed to those go through p.X, p.Y or p.S.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The crops: for each one a crop icon (the fruit itself, for cards and lists; design box 128) and a
/// plot picture (the plant growing, drawn standing on its plot; design box 256, ground near the bottom).
/// </summary>
internal static class Produce
{
    /// <summary>
    /// Equals the 128 passed to Pen.Centred in Register, which makes one design unit one natural
    /// unit and lets icon coordinates run from -64 to 64. Changing only one of the two would
    /// rescale the drawings inside their picture instead of giving them more room.
    /// </summary>
    public const float IconSize = 128;
    /// <summary>
    /// Paired in the same way with the 256 in Register; plot coordinates run from -128 to 128 with
    /// y down, and most plants stand at about y 100 to 110.
    /// </summary>
    public const float PlantSide = 256;

    /// <summary>Crop ids with their icon and plot drawings.</summary>
    public static readonly (string Id, Action<Pen> Icon, Action<Pen> Plant)[] All =
    {
        ("rice", RiceIcon, RicePlant),
        ("corn", CornIcon, CornPlant),
        ("lotus", LotusIcon, LotusPlant),
        ("tomato", TomatoIcon, TomatoPlant),
        ("pumpkin", PumpkinIcon, PumpkinPlant),
        ("pitaya", PitayaIcon, PitayaPlant),
        ("apricot", ApricotIcon, ApricotPlant),
        ("orange", OrangeIcon, OrangePlant),
        ("mangosteen", MangosteenIcon, MangosteenPlant),
        ("pine", PineIcon, PinePlant),
        ("coconut", CoconutIcon, CoconutPlant),
        ("durian", DurianIcon, DurianPlant),
        ("strawberry", StrawberryIcon, StrawberryPlant),
        ("watermelon", WatermelonIcon, WatermelonPlant),
        ("grape", GrapeIcon, GrapePlant),
    };

    /// <summary>
    /// Adds a "crop_" and a "plant_" picture for each row of All, so the 15 rows give 30 names. The
    /// ids become part of those names, and a lookup by a name that is not registered gets the
    /// library's placeholder. Running it again on the same library replaces the entries and raises
    /// its Version once per picture.
    /// </summary>
    public static void Register(PictureLibrary lib)
    {
        foreach (var (id, icon, plant) in All)
        {
            // The lambda runs when the picture is painted, not here. It captures this iteration's
            // own icon variable, so each entry keeps its own drawing, and it builds a fresh pen
            // from the painter it is given.
            lib.Register("crop_" + id, IconSize, IconSize, p => icon(Pen.Centred(p, 128)));
            lib.Register("plant_" + id, PlantSide, PlantSide, p => plant(Pen.Centred(p, 256)));
        }
    }

    // ---- shared parts ----

    private static void Stem(Pen p, float x0, float y0, float x1, float y1, float w = 5) =>
        p.Toon(p.Line(x0, y0, x1, y1, w), H("#6B4A2A"), outline: 1.5f, shadow: false, highlight: false);

    /// <summary>
    /// The width is fixed at half the length. For len 34, Pen.Leaf then intersects two circles of
    /// radius 21.25 whose centres lie 12.75 either side of the middle, which gives a leaf 34 long
    /// and 17 wide. x and y are its middle, not its stalk end.
    /// </summary>
    private static void SmallLeaf(Pen p, float x, float y, float len, float deg, Color? colour = null) =>
        p.Toon(p.Leaf(x, y, len, len * 0.5f, deg), colour ?? Leaf, outline: 2.5f, shadow: false);

    private static void Round(Pen p, float x, float y, float r, Color colour, float outline = 4)
    {
        p.Toon(p.Circle(x, y, r), colour, outline);
        p.Gleam(x - (r * 0.38f), y - (r * 0.4f), r * 0.22f, r * 0.13f);
    }

    /// <summary>A tree: trunk and a cloud-like crown; returns nothing, fruit goes on top.</summary>
    private static void Tree(Pen p, Color crown, float crownY = -30, float crownR = 78, float trunkTop = 10, Color? trunk = null)
    {
        // Height 108 is the ground line for trees: the shadow, the foot of the trunk and the root
        // flare all sit around it, so they have to move together.
        p.GroundShadow(0, 108, 70, 14);
        // Trunk and root flare are joined before painting so that one outline runs round both,
        // with no seam between them.
        p.Toon(p.Poly(-14, 108, -9, trunkTop, 9, trunkTop, 14, 108).Union(p.Ellipse(0, 106, 20, 6)), trunk ?? Bark, outline: 4);
        // Five overlapping circles sized from the crown radius form the crown. With the defaults
        // (crownY -30, crownR 78) it reaches from about y -106 down to about 40, so it hides the
        // trunk top at 10. A smaller or higher crown needs its lower edge checked against
        // trunkTop, or the cut end of the trunk will show.
        var r = crownR;
        var blob = Shape.Union(
            p.Circle(0, crownY - (r * 0.25f), r * 0.72f),
            p.Circle(-r * 0.55f, crownY + (r * 0.1f), r * 0.6f),
            p.Circle(r * 0.55f, crownY + (r * 0.1f), r * 0.6f),
            p.Circle(-r * 0.2f, crownY + (r * 0.35f), r * 0.55f),
            p.Circle(r * 0.25f, crownY + (r * 0.35f), r * 0.55f));
        // Painted after the trunk to cover its top; callers then add fruit, which must come after
        // Tree or the crown would hide it.
        p.Toon(blob, crown, outline: 5);
        p.Fill(p.Circle(-r * 0.3f, crownY - (r * 0.35f), r * 0.28f), new Color(1, 1, 1, 0.18f));
    }

    /// <summary>
    /// Fruit positions shared by the apricot, orange and mangosteen trees, in plot coordinates.
    /// They do not follow crownY or crownR, so a tree with a much smaller crown would leave the
    /// outer fruit hanging in the air.
    /// </summary>
    private static readonly (float X, float Y)[] CrownSpots =
    {
        (-42, -38), (6, -68), (44, -30), (-10, -12), (30, 6), (-44, 4), (58, -60), (-60, -52),
    };

    // ---- rice ----

    private static void RiceIcon(Pen p)
    {
        // a bowl heaped with rice and a sprig of grain
        p.Toon(p.Ellipse(0, -6, 46, 30), H("#FFFDF5"), outline: 4);
        // Integer division and remainder lay nine grains out in a row of five and a row of four,
        // the second shifted by 7. For i = 7 the grain is at x = -30 + 30 + 7 = 7 and y = -18 + 12
        // = -6, turned 260 degrees.
        for (var i = 0; i < 9; i++)
        {
            var x = -30 + ((i % 5) * 15) + ((i / 5) * 7);
            var y = -18 + ((i / 5) * 12);
            p.Fill(p.Ellipse(x, y, 5, 3, (i * 40) - 20), H("#E9E1CC"));
        }

        // The cut line goes through p.Y because Shape.Below works in painter units; a bare 4 would
        // cut near the top of the picture. The bowl is painted after the rice so that it hides the
        // lower part of the heap.
        var bowl = p.Ellipse(0, 8, 54, 40).Intersect(Shape.Below(p.Y(4)));
        p.Toon(bowl, H("#4D8FD6"), outline: 4);
        p.Fill(p.Line(-40, 22, 40, 22, 4).Intersect(bowl), H("#FFFFFF").WithAlpha(0.6f));
        p.Toon(p.BoxAt(0, 48, 36, 8, 4), H("#3C74B3"), outline: 2, shadow: false);
        Stem(p, 28, -24, 50, -56, 3);
        // The grains climb beside the stalk, from (36, -34) to (48, -55), following its slope from
        // (28, -24) to (50, -56).
        for (var i = 0; i < 4; i++)
        {
            p.Toon(p.Ellipse(36 + (i * 4), -34 - (i * 7), 5, 3.4f, -60), H("#E8B93A"), outline: 1.5f, shadow: false, highlight: false);
        }
    }

    private static void RicePlant(Pen p)
    {
        // tufts of paddy rice with drooping golden heads, in a shallow puddle
        p.Fill(p.Ellipse(0, 96, 112, 24), H("#7FC6E8").WithAlpha(0.7f));
        p.Fill(p.Ellipse(-20, 92, 50, 6), new Color(1, 1, 1, 0.35f));
        // The outer tufts come first and the two between them and the middle last, so the inner
        // ones overlap their neighbours.
        foreach (var (tx, scale) in new[] { (-62f, 0.8f), (62f, 0.85f), (0f, 1f), (-30f, 0.9f), (32f, 0.92f) })
        {
            // The tuft's origin is its foot at ground height, so a smaller scale shortens the
            // blades towards the ground instead of lifting them off it.
            var t = p.At(tx, 100, scale);
            for (var k = -2; k <= 2; k++)
            {
                // Blades fan out from a narrow base and get shorter to the sides, since
                // subtracting |k| * -10 adds to y: k = 0 ends at (0, -120) and k = 2 runs from (8,
                // 0) to (32, -100). The remainder of -1 is -1 in C#, which still differs from 0,
                // so odd blades on both sides get the dark green.
                t.Toon(t.Line(k * 4, 0, k * 16, -120 - (MathF.Abs(k) * -10), 6), k % 2 == 0 ? Leaf : DarkLeaf, outline: 2, shadow: false, highlight: false);
            }

            // The step of 2 gives only k = -1 and k = 1, one golden head per side. Multiplying by
            // k mirrors positions and tilt; on the right the five grains droop from (26, -124) to
            // (38, -92).
            for (var k = -1; k <= 1; k += 2)
            {
                var hx = k * 26;
                t.Fill(t.Line(k * 14, -116, hx, -130, 3), H("#B58A2A"));
                for (var g = 0; g < 5; g++)
                {
                    t.Toon(t.Ellipse(hx + (k * g * 3), -124 + (g * 8), 5, 3.5f, k * 70), H("#F0C548"), outline: 1.5f, shadow: false, highlight: false);
                }
            }
        }
    }

    // ---- corn ----

    private static void CornCob(Pen p, float deg)
    {
        // A pen carries no rotation, so cob, kernels and husks are each laid out upright and then
        // turned by the same angle about the same pivot, the pen's origin in painter units. A part
        // given another pivot would drift off the cob.
        var cob = p.Ellipse(0, -6, 22, 48).Rotate(deg, p.X(0), p.Y(0));
        p.Toon(cob, H("#FFD33D"), outline: 4);
        for (var r = 0; r < 7; r++)
        {
            for (var c = -1; c <= 1; c++)
            {
                var k = p.Circle(c * 11, -40 + (r * 11), 4.2f).Rotate(deg, p.X(0), p.Y(0));
                // Clipping to a shrunken cob keeps the outer kernels off the outline. Shrink takes
                // painter units, hence 3 * p.S: on the side stalks of the plot, where the scale is
                // 0.85 * 0.55, the inset falls to about 1.4 natural units when the pen starts at
                // scale 1.
                p.Fill(k.Intersect(cob.Shrink(3 * p.S)), H("#F2B51D"));
            }
        }

        p.Toon(p.Leaf(-16, 28, 64, 20, -70).Rotate(deg, p.X(0), p.Y(0)), H("#7CC04A"), outline: 3, shadow: false);
        p.Toon(p.Leaf(16, 28, 64, 20, -110).Rotate(deg, p.X(0), p.Y(0)), H("#5FA83A"), outline: 3, shadow: false);
    }

    private static void CornIcon(Pen p) => CornCob(p.At(0, 6), 20);

    private static void CornPlant(Pen p)
    {
        // The middle stalk comes last so that it stands in front at full size.
        foreach (var x in new[] { -60f, 60f, 0f })
        {
            // Scaling happens about y = 0, so the feet of the side stalks rise from 110 to 93.5,
            // which makes them read as standing further back.
            var s = p.At(x, 0, x == 0 ? 1f : 0.85f);
            s.GroundShadow(0, 110, 26, 7);
            s.Toon(s.Line(0, 110, 0, -110, 10), H("#6DB340"), outline: 3, shadow: false);
            s.Toon(s.Leaf(-26, 20, 70, 16, 200), Leaf, outline: 2.5f, shadow: false);
            s.Toon(s.Leaf(26, -20, 70, 16, -20), DarkLeaf, outline: 2.5f, shadow: false);
            s.Toon(s.Leaf(-22, -60, 60, 14, 210), Leaf, outline: 2.5f, shadow: false);
            s.Fill(s.Line(0, -110, -8, -124, 3).Union(s.Line(0, -110, 8, -126, 3)), H("#D9B25A"));
            CornCob(s.At(14, -20, 0.55f), 25);
        }
    }

    // ---- lotus ----

    private static void LotusFlower(Pen p)
    {
        // Petals are painted from the low outer pair through the steeper pair to the upright
        // middle one, each covering the roots of those before it.
        var pink = H("#F58AB4");
        foreach (var deg in new[] { -150f, -30f })
        {
            p.Toon(p.Leaf(0, 0, 70, 30, deg).Move(0, 4 * p.S), Lighten(pink), outline: 3, shadow: false);
        }

        foreach (var deg in new[] { -125f, -55f })
        {
            p.Toon(p.Leaf(0, -6, 72, 30, deg), pink, outline: 3, shadow: false);
        }

        p.Toon(p.Leaf(0, -14, 60, 28, -90), H("#F26D9F"), outline: 3);
        p.Fill(p.Line(0, -4, 0, -34, 2.5f), H("#FFFFFF").WithAlpha(0.35f));
    }

    private static Color Lighten(Color c) => Painter.Lighten(c, 0.35f);

    private static void LotusIcon(Pen p)
    {
        // The notch is a wedge from -110 to -70 degrees, which points up the picture. Its radius
        // of 60 exceeds the pad's half width of 54, so the cut runs right out through the rim.
        p.Toon(p.Ellipse(0, 40, 54, 16).Subtract(p.Wedge(0, 40, 60, -110, -70)), H("#4FA843"), outline: 4);
        LotusFlower(p.At(0, 24, 0.95f));
        p.Toon(p.Circle(0, -22, 9), H("#FFD54A"), outline: 2, shadow: false);
    }

    private static void LotusPlant(Pen p)
    {
        // The pond goes down first; pads, stem and flowers are layered on it, and the small flower
        // at the left must follow the pad it sits on.
        p.Toon(p.Ellipse(0, 84, 116, 36), H("#5DB6E0"), outline: 4, highlight: false);
        p.Fill(p.Ellipse(30, 74, 40, 5), new Color(1, 1, 1, 0.4f));
        p.Toon(p.Ellipse(-66, 86, 40, 14).Subtract(p.Wedge(-66, 86, 44, -100, -70)), H("#4FA843"), outline: 3);
        p.Toon(p.Ellipse(70, 92, 36, 12).Subtract(p.Wedge(70, 92, 40, -110, -80)), H("#59B24A"), outline: 3);
        p.Toon(p.Line(0, 84, 0, 10, 6), H("#4E9A3A"), outline: 2, shadow: false, highlight: false);
        LotusFlower(p.At(0, 12, 1.35f));
        LotusFlower(p.At(-64, 74, 0.6f));
        p.Toon(p.Ellipse(40, 60, 34, 11), H("#4FA843"), outline: 3);
    }

    // ---- tomato ----

    private static void Tomato(Pen p, float r)
    {
        // Outline, highlight, calyx and stalk are all fractions of r, so a tomato looks alike at
        // any size. A pen scale does the same job: TomatoIcon's second fruit, r 40 at scale 0.55,
        // comes out with radius 22.
        p.Toon(p.Ellipse(0, 0, r * 1.08f, r), H("#E8382F"), outline: r * 0.09f);
        p.Gleam(-r * 0.42f, -r * 0.36f, r * 0.24f, r * 0.13f);
        p.Toon(p.Star(0, -r * 0.86f, r * 0.55f, r * 0.2f, 5), H("#3E9A35"), outline: r * 0.05f, shadow: false, highlight: false);
        p.Fill(p.Line(0, -r * 0.9f, r * 0.12f, -r * 1.2f, r * 0.12f), H("#3E7A2A"));
    }

    private static void TomatoIcon(Pen p)
    {
        Tomato(p.At(-10, 10), 40);
        Tomato(p.At(30, 30, 0.55f), 40);
    }

    private static void TomatoPlant(Pen p)
    {
        p.GroundShadow(0, 108, 80, 14);
        // Each plant is completed, stake to fruit, before the next begins. Within one, leaves go
        // over the foliage shape and fruit over the leaves.
        foreach (var x in new[] { -50f, 50f })
        {
            var s = p.At(x, 0);
            s.Toon(s.Line(0, 110, 0, -110, 7), H("#C9A06A"), outline: 2, shadow: false);
            s.Toon(s.Poly(-4, 108, -10, 20, -30, -20, -18, -60, -10, -100, 6, -100, 12, -40, 26, 0, 12, 40, 8, 108), H("#4FAE3C"), outline: 3, highlight: false);
            foreach (var (lx, ly, d) in new[] { (-30f, -30f, 200f), (26f, 0f, -20f), (-26f, 30f, 160f), (24f, -70f, -40f), (-20f, -86f, 220f) })
            {
                s.Toon(s.Leaf(lx, ly, 40, 18, d), DarkLeaf, outline: 2, shadow: false);
            }

            Tomato(s.At(-14, -44), 16);
            Tomato(s.At(18, 16), 18);
            Tomato(s.At(-20, 54), 15);
        }
    }

    // ---- pumpkin ----

    private static void Pumpkin(Pen p, float r)
    {
        var orange = H("#F58A1F");
        p.Toon(p.Ellipse(0, 0, r * 1.3f, r), orange, outline: r * 0.08f);
        // The side ribs are stroked ellipses that would cross the body's edge near the top and
        // bottom, so they are clipped to an ellipse a little smaller than the body, which leaves
        // the outline unbroken.
        foreach (var k in new[] { -0.62f, 0.62f })
        {
            p.Fill(p.Ellipse(k * r, 0, r * 0.48f, r * 0.93f).Stroke(r * 0.06f).Intersect(p.Ellipse(0, 0, r * 1.22f, r * 0.92f)), Painter.Darken(orange, 0.72f));
        }

        p.Fill(p.Ellipse(0, 0, r * 0.2f, r * 0.95f).Stroke(r * 0.06f), Painter.Darken(orange, 0.72f));
        p.Gleam(-r * 0.6f, -r * 0.45f, r * 0.25f, r * 0.11f);
        p.Toon(p.Line(0, -r * 0.85f, r * 0.15f, -r * 1.25f, r * 0.22f), H("#7A5A2A"), outline: r * 0.05f, shadow: false, highlight: false);
    }

    private static void PumpkinIcon(Pen p)
    {
        Pumpkin(p.At(0, 10), 40);
        SmallLeaf(p.At(0, 0), 26, -36, 34, -20);
        // A curled tendril: the wedge keeps the three quarters of the ring from pointing down,
        // clockwise through left and up, to pointing right. Its radius of 14 must stay beyond the
        // ring's outer edge or the curl would be trimmed.
        p.Fill(p.Ring(-26, -44, 9, 3).Intersect(p.Wedge(-26, -44, 14, -270, 0)), H("#5DA33A"));
    }

    private static void PumpkinPlant(Pen p)
    {
        p.GroundShadow(0, 100, 110, 16);
        p.Fill(p.Line(-110, 80, 110, 70, 6).Union(p.Line(-40, 74, -80, 20, 5)).Union(p.Line(40, 72, 70, 10, 5)), H("#4E9A3A"));
        foreach (var (x, y, d) in new[] { (-80f, 16f, -130f), (72f, 6f, -60f), (-20f, 40f, -100f), (104f, 52f, -20f), (-108f, 62f, 200f) })
        {
            // The colour test compares the angle as written, so -130 and -100 give the lighter
            // green, while 200 gives the darker one although that leaf also points left.
            p.Toon(p.Leaf(x, y, 60, 44, d), d < -90 ? Leaf : DarkLeaf, outline: 3);
        }

        Pumpkin(p.At(-44, 66), 36);
        Pumpkin(p.At(44, 58), 44);
    }

    // ---- pitaya ----

    private static void Pitaya(Pen p, float r)
    {
        var pink = H("#E8388A");
        var body = p.Ellipse(0, 0, r * 0.85f, r);
        // Offsets are fractions of r. These outer scales are painted before the body so that it
        // covers their inner ends and only the tips stick out.
        foreach (var (x, y, d) in new[] { (-0.8f, -0.3f, 200f), (0.8f, -0.25f, -20f), (-0.75f, 0.45f, 160f), (0.8f, 0.5f, 20f), (0f, -0.95f, -90f), (-0.35f, -0.9f, -130f), (0.35f, -0.9f, -50f) })
        {
            p.Toon(p.Leaf(x * r, y * r, r * 0.6f, r * 0.26f, d), H("#8ACB3A"), outline: r * 0.05f, shadow: false, highlight: false);
        }

        p.Toon(body, pink, outline: r * 0.08f);
        foreach (var (x, y, d) in new[] { (-0.3f, -0.3f, -120f), (0.35f, -0.1f, -60f), (-0.25f, 0.4f, -110f), (0.3f, 0.55f, -70f) })
        {
            p.Toon(p.Leaf(x * r, y * r, r * 0.5f, r * 0.22f, d), H("#F25FA2"), outline: r * 0.04f, shadow: false, highlight: false);
            // The green dot lies 0.22r from the leaf's centre along its direction, just inside the
            // tip at half the leaf's length, 0.25r. For r = 46 that is about 10.1 against 11.5.
            // MathF wants radians, hence the conversion.
            p.Fill(p.Circle((x * r) + (MathF.Cos(d * MathF.PI / 180) * r * 0.22f), (y * r) + (MathF.Sin(d * MathF.PI / 180) * r * 0.22f), r * 0.06f), H("#9ED24A"));
        }

        p.Gleam(-r * 0.38f, -r * 0.5f, r * 0.16f, r * 0.1f);
    }

    private static void PitayaIcon(Pen p) => Pitaya(p.At(0, 6), 46);

    private static void PitayaPlant(Pen p)
    {
        // the climbing cactus on a post, its arms hung with fruit
        p.GroundShadow(0, 108, 70, 12);
        p.Toon(p.Box(-9, -40, 18, 150, 4), H("#B08A5A"), outline: 3);
        var green = H("#58B04A");
        // All arms start at the same point on the post and are painted after it, so their thick
        // round joint hides its upper part. The fruit positions further down were chosen against
        // these end points and do not follow them.
        foreach (var (x0, y0, x1, y1) in new[] { (0f, -30f, -90f, 30f), (0f, -30f, 90f, 20f), (0f, -30f, -60f, -90f), (0f, -30f, 64f, -96f), (0f, -30f, 0f, -110f) })
        {
            p.Toon(p.Line(x0, y0, x1, y1, 22), green, outline: 3, shadow: false);
            p.Fill(p.Line(x0, y0, x1, y1, 4), Painter.Darken(green, 0.75f));
        }

        Pitaya(p.At(-88, 48), 20);
        Pitaya(p.At(88, 40), 22);
        Pitaya(p.At(-58, -74), 18);
        Pitaya(p.At(62, -78), 17);
    }

    // ---- apricot ----

    private static void Apricot(Pen p, float r)
    {
        p.Toon(p.Circle(0, 0, r), H("#FBAF45"), outline: r * 0.09f);
        // The blush is centred about 0.39r from the middle with radius 0.55r, so its unsoftened
        // shape reaches 0.94r and stays within the fruit.
        p.Fill(p.Circle(r * 0.3f, r * 0.25f, r * 0.55f), H("#F26B3A").WithAlpha(0.45f), r * 0.4f);
        p.Fill(p.Ellipse(r * 0.2f, 0, r * 0.12f, r * 0.9f, 10).Stroke(r * 0.05f).Intersect(p.Circle(0, 0, r * 0.9f)).Intersect(Shape.Below(p.Y(-r * 0.1f)).Union(Shape.Above(p.Y(-r * 0.1f)))), H("#D9822A").WithAlpha(0.7f));
        p.Gleam(-r * 0.4f, -r * 0.4f, r * 0.22f, r * 0.12f);
    }

    private static void ApricotIcon(Pen p)
    {
        Apricot(p.At(-14, 12), 34);
        Apricot(p.At(22, 20), 28);
        Stem(p, 0, -20, 4, -44, 4);
        SmallLeaf(p, 22, -40, 36, -20);
        p.Toon(p.Star(-22, -40, 12, 5, 5), H("#FFC7D6"), outline: 1.5f, shadow: false);
        p.Fill(p.Circle(-22, -40, 3.5f), H("#F58AB4"));
    }

    private static void ApricotPlant(Pen p)
    {
        Tree(p, H("#66B548"), crownR: 74);
        foreach (var (x, y) in CrownSpots)
        {
            // High spots carry a blossom instead of a fruit. The comparison is strict, so of the
            // current CrownSpots only (6, -68) qualifies; (58, -60) still gets an apricot.
            if (y < -60)
            {
                p.Toon(p.Star(x, y, 10, 4.5f, 5), H("#FFD1DE"), outline: 1.5f, shadow: false, highlight: false);
                p.Fill(p.Circle(x, y, 3), H("#F58AB4"));
                continue;
            }

            Apricot(p.At(x, y), 13);
        }
    }

    // ---- orange ----

    private static void Orange(Pen p, float r)
    {
        p.Toon(p.Circle(0, 0, r), H("#FF8A1A"), outline: r * 0.09f);
        // Six pores in three columns and two rows: i % 3 gives x of -0.4r, 0 or 0.4r, and i / 3 is
        // an integer division that gives y of -0.1r or 0.4r.
        for (var i = 0; i < 6; i++)
        {
            p.Fill(p.Circle(((i % 3) - 1) * r * 0.4f, ((i / 3) - 0.2f) * r * 0.5f, r * 0.04f), H("#E06A10"));
        }

        p.Gleam(-r * 0.4f, -r * 0.4f, r * 0.22f, r * 0.12f);
        p.Fill(p.Circle(0, -r * 0.9f, r * 0.1f), H("#6B8A2A"));
    }

    private static void OrangeIcon(Pen p)
    {
        Orange(p.At(-12, 4), 40);
        SmallLeaf(p, 8, -44, 34, -30, H("#3E9A35"));

        // a slice in front shows the segments
        var s = p.At(28, 34);
        s.Toon(s.Circle(0, 0, 24), H("#FF9A2A"), outline: 3);
        s.Fill(s.Circle(0, 0, 19), H("#FFF1C9"));
        s.Fill(s.Circle(0, 0, 17), H("#FFB23A"));
        // Eight membranes 45 degrees apart, each ending at 17, the radius of the flesh disc, so
        // that they meet the pale ring around it. The small disc painted afterwards covers the
        // point where they cross.
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            s.Fill(s.Line(0, 0, MathF.Cos(a * MathF.PI / 180) * 17, MathF.Sin(a * MathF.PI / 180) * 17, 2), H("#FFF1C9"));
        }

        s.Fill(s.Circle(0, 0, 3), H("#FFF1C9"));
    }

    private static void OrangePlant(Pen p)
    {
        Tree(p, H("#2F8A36"), crownR: 80);
        foreach (var (x, y) in CrownSpots)
        {
            Orange(p.At(x, y), 14);
        }
    }

    // ---- mangosteen ----

    private static void Mangosteen(Pen p, float r)
    {
        p.Toon(p.Circle(0, 0, r), H("#6B2A5E"), outline: r * 0.09f);
        p.Gleam(-r * 0.4f, -r * 0.3f, r * 0.22f, r * 0.12f, alpha: 0.5f);
        for (var i = 0; i < 4; i++)
        {
            // Places four sepals along the top in two mirrored pairs. Even i goes left and odd i
            // right: the first pair sits at 0.32r either side at 200 and -20 degrees, the second
            // at 0.16r, standing steeper at 240 and -60.
            p.Toon(p.Leaf(((i % 2 == 0) ? -1 : 1) * r * 0.32f * (i < 2 ? 1 : 0.5f), -r * 0.8f, r * 0.6f, r * 0.34f, i < 2 ? (i == 0 ? 200 : -20) : (i == 2 ? 240 : -60)), H("#5FA83A"), outline: r * 0.05f, shadow: false, highlight: false);
        }

        p.Fill(p.Line(0, -r * 0.9f, r * 0.05f, -r * 1.25f, r * 0.14f), H("#4E7A2A"));
    }

    private static void MangosteenIcon(Pen p)
    {
        Mangosteen(p.At(-14, 4), 40);

        // a half opened: white segments in a purple rind
        var s = p.At(30, 32);
        s.Toon(s.Circle(0, 0, 24), H("#7A2F6A"), outline: 3);
        s.Fill(s.Circle(0, 0, 17), H("#B85A9A"));
        // The segments overlap into one white clover. The corner ones reach about 8.5 + 7 = 15.5
        // from the centre, inside the inner rind of radius 17.
        foreach (var (x, y) in new[] { (-6f, -6f), (6f, -6f), (-6f, 6f), (6f, 6f), (0f, 0f) })
        {
            s.Fill(s.Circle(x, y, 7), H("#FFFBF2"));
        }
    }

    private static void MangosteenPlant(Pen p)
    {
        Tree(p, H("#3F9A44"), crownY: -36, crownR: 70, trunk: H("#6E4A2E"));
        foreach (var (x, y) in CrownSpots)
        {
            Mangosteen(p.At(x, y + 6), 12);
        }
    }

    // ---- pine ----

    private static void PineIcon(Pen p)
    {
        // a pine cone with a sprig of needles
        var brown = H("#A8683A");
        p.Toon(p.Ellipse(0, 8, 32, 46), brown, outline: 4);
        for (var row = 0; row < 5; row++)
        {
            // Even rows have three scales at x -18, 0 and 18, odd rows two at -9 and 9, so each
            // row sits over the gaps of the one above.
            for (var c = 0; c < 3 - (row % 2); c++)
            {
                var x = ((c - 1 + ((row % 2) * 0.5f)) * 18) + 0;
                var y = -22 + (row * 14);
                var scale = p.Ellipse(x, y, 10, 8).Intersect(Shape.Below(p.Y(y - 2)));
                // The dark half ellipse goes down first and a shrunken lighter copy on top, which
                // leaves a dark rim around each scale. Both are clipped to an ellipse inside the
                // cone to keep its outline clear.
                p.Fill(scale.Intersect(p.Ellipse(0, 8, 28, 42)), Painter.Darken(brown, 0.75f));
                p.Fill(scale.Shrink(2.2f * p.S).Intersect(p.Ellipse(0, 8, 28, 42)), Painter.Lighten(brown, 0.18f));
            }
        }

        for (var i = -3; i <= 3; i++)
        {
            p.Fill(p.Line(0, -40, i * 9, -58 - (MathF.Abs(i) * -3), 4), DarkLeaf);
        }
    }

    /// <summary>
    /// Draws a tree whose tip is h above the pen's origin. The trunk runs on 0.1h below the origin,
    /// so at h 200 and origin 104 the foot is at y 124, close to the picture's lower edge at 128.
    /// </summary>
    private static void Pine(Pen p, float h)
    {
        p.Toon(p.Box(-h * 0.05f, -h * 0.1f, h * 0.1f, h * 0.2f, 2), H("#7A4E2E"), outline: h * 0.015f, shadow: false);
        // Tiers go from the top down, each wider and starting 0.2h above the bottom edge of the
        // last, so they overlap. For h = 200 the first spans -200 to -110 with half width 44, and
        // the third -100 to -10 with half width 84. Only the lowest asks for a shadow.
        for (var k = 0; k < 3; k++)
        {
            var top = -h + (k * h * 0.25f);
            var half = h * (0.22f + (k * 0.1f));
            var bottom = top + (h * 0.45f);
            p.Toon(p.Poly(0, top, half, bottom, -half, bottom), k % 2 == 0 ? H("#2F7A3E") : H("#35874A"), outline: h * 0.02f, shadow: k == 2, highlight: false);
            p.Fill(p.Poly(0, top + (h * 0.04f), -half * 0.55f, bottom - (h * 0.08f), -half * 0.2f, bottom - (h * 0.08f)), new Color(1, 1, 1, 0.15f));
        }
    }

    private static void PinePlant(Pen p)
    {
        p.GroundShadow(0, 106, 100, 14);
        Pine(p.At(-62, 100), 150);
        Pine(p.At(64, 100), 160);
        Pine(p.At(0, 104), 200);
    }

    // ---- coconut ----

    private static void Coconut(Pen p, float r)
    {
        p.Toon(p.Circle(0, 0, r), H("#8A5530"), outline: r * 0.09f);
        // Six short fibres down the left side, from y -0.5r to 0.6r in steps of 0.22r, each tilted
        // slightly by ending 0.05r lower than it starts.
        for (var i = 0; i < 6; i++)
        {
            p.Fill(p.Line(-r * 0.6f, (-r * 0.5f) + (i * r * 0.22f), -r * 0.25f, (-r * 0.45f) + (i * r * 0.22f), r * 0.05f), H("#6B3E20"));
        }

        foreach (var (x, y) in new[] { (-0.22f, -0.15f), (0.22f, -0.15f), (0f, 0.2f) })
        {
            p.Fill(p.Circle(x * r, y * r, r * 0.1f), H("#4A2A16"));
        }
    }

    private static void CoconutIcon(Pen p)
    {
        Coconut(p.At(-16, -6), 36);

        // half a coconut, white inside
        var s = p.At(22, 30);
        // The cut uses s.Y, not p.Y, because the shell is placed by the inner pen. The white
        // ellipses are centred on the same height, -2, so they cover the straight cut and read as
        // the opening.
        var shell = s.Ellipse(0, 0, 34, 22).Intersect(Shape.Below(s.Y(-2)));
        s.Toon(shell, H("#7A4A28"), outline: 3);
        s.Fill(s.Ellipse(0, -2, 29, 8), H("#FFFDF6"));
        s.Fill(s.Ellipse(0, -2, 22, 5), H("#F2EEE2"));
    }

    private static void CoconutPlant(Pen p)
    {
        p.GroundShadow(10, 108, 70, 12);

        // a leaning ringed trunk
        for (var i = 0; i < 8; i++)
        {
            // t runs from 0 to 0.875 and is squared, so the trunk leaves the ground almost upright
            // and leans more with height: from (24, 108) to about (-6.6, -60), near the crown
            // point below. Segments are 26 high but 24 apart, so they overlap without gaps.
            var t = i / 8f;
            var x = 24 - (t * t * 40);
            var y = 108 - (i * 24);
            p.Toon(p.Ellipse(x, y, 14 - (i * 0.6f), 13), H("#B0834E"), outline: 3, shadow: false, highlight: false);
        }

        var top = (X: -18f, Y: -68f);
        // Each frond's middle lies on a flattened ellipse around the crown point and the frond
        // points outwards, so inner ends meet near the crown. At 190 degrees the middle is about
        // (-63, -65). The drooping 160 and 20 come last to hang in front, and the two near
        // upright, 250 and 290, get the lighter green.
        foreach (var d in new[] { 190f, 215f, 250f, 290f, 325f, 350f, 160f, 20f })
        {
            var a = d * MathF.PI / 180;
            var cx = top.X + (MathF.Cos(a) * 46);
            var cy = top.Y + (MathF.Sin(a) * 30) + 8;
            p.Toon(p.Leaf(cx, cy, 100, 26, d), d is > 240 and < 300 ? H("#4FAE3C") : H("#3E9A35"), outline: 3, shadow: false);
        }

        Coconut(p.At(top.X - 10, top.Y + 14), 13);
        Coconut(p.At(top.X + 12, top.Y + 16), 13);
        Coconut(p.At(top.X + 1, top.Y + 28), 12);
    }

    // ---- durian ----

    private static void Durian(Pen p, float r)
    {
        var body = p.Ellipse(0, 0, r * 0.9f, r);
        var spikes = new List<Shape>();
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.PI * 2 / 14;
            var (s, c) = MathF.SinCos(a);
            // Each spike is a triangle: (c, s) points outwards and (-s, c) across it, giving base
            // corners 0.18r to either side. For i = 0 the corners are (0.75r, 0.18r), (1.1r, 0)
            // and (0.75r, -0.18r). The base lies inside the body, whose half width is 0.9r, so no
            // gap opens between them.
            spikes.Add(p.Poly((c * r * 0.75f) - (s * r * 0.18f), (s * r * 0.8f) + (c * r * 0.18f), c * r * 1.1f, s * r * 1.18f, (c * r * 0.75f) + (s * r * 0.18f), (s * r * 0.8f) - (c * r * 0.18f)));
        }

        // Body and spikes are merged before painting so that a single outline follows the jagged
        // edge; painted one by one, each spike would draw its own lines across the fruit.
        p.Toon(body.Union(Shape.Union(spikes.ToArray())), H("#A7B83A"), outline: r * 0.07f);
        for (var i = 0; i < 7; i++)
        {
            var x = ((i % 3) - 1) * r * 0.42f;
            var y = ((i / 3) - 1) * r * 0.45f;
            p.Fill(p.Poly(x, y - (r * 0.12f), x + (r * 0.1f), y + (r * 0.08f), x - (r * 0.1f), y + (r * 0.08f)), H("#7E8E24"));
        }

        p.Gleam(-r * 0.35f, -r * 0.45f, r * 0.18f, r * 0.1f, alpha: 0.55f);
        p.Fill(p.Line(0, -r * 1.05f, r * 0.08f, -r * 1.35f, r * 0.14f), H("#6B5A2A"));
    }

    private static void DurianIcon(Pen p) => Durian(p.At(0, 8), 44);

    private static void DurianPlant(Pen p)
    {
        Tree(p, H("#4C9E3C"), crownY: -40, crownR: 76, trunk: H("#7E5A3A"));
        // Uses its own five spots rather than CrownSpots, since the fruit is larger, and hangs
        // each one 8 units lower than listed.
        foreach (var (x, y) in new[] { (-36f, 0f), (30f, 10f), (-4f, -30f), (50f, -46f), (-50f, -50f) })
        {
            Durian(p.At(x, y + 8), 15);
        }
    }

    // ---- strawberry ----

    private static void Strawberry(Pen p, float r)
    {
        // Two shoulder circles, a tapering block and a small circle for the rounded tip, merged
        // into one shape for a single outline. The tip reaches 1.05r below the origin.
        var berry = p.Circle(-r * 0.45f, -r * 0.15f, r * 0.62f).Union(p.Circle(r * 0.45f, -r * 0.15f, r * 0.62f)).Union(p.Poly(-r * 1.02f, 0, r * 1.02f, 0, r * 0.2f, r * 0.95f, -r * 0.2f, r * 0.95f)).Union(p.Circle(0, r * 0.8f, r * 0.25f));
        p.Toon(berry, H("#EE3B4A"), outline: r * 0.08f);
        for (var i = 0; i < 9; i++)
        {
            // The factor narrows each row of seeds to follow the taper: columns are 0.42r apart in
            // the first row, 0.315r in the second and 0.21r in the third.
            var x = ((i % 3) - 1) * r * 0.42f * (1 - ((i / 3) * 0.25f));
            var y = (i / 3) * r * 0.3f;
            p.Fill(p.Ellipse(x, y, r * 0.05f, r * 0.08f), H("#FFE27A"));
        }

        p.Toon(p.Star(0, -r * 0.62f, r * 0.6f, r * 0.22f, 6), H("#4FAE3C"), outline: r * 0.05f, shadow: false, highlight: false);
        p.Gleam(-r * 0.45f, -r * 0.3f, r * 0.18f, r * 0.1f);
    }

    private static void StrawberryIcon(Pen p)
    {
        Strawberry(p.At(-10, 4), 40);
        Strawberry(p.At(30, 30, 0.5f), 40);
    }

    private static void StrawberryPlant(Pen p)
    {
        p.GroundShadow(0, 100, 112, 16);
        foreach (var (x, y, s) in new[] { (-60f, 60f, 0.9f), (60f, 62f, 0.95f), (0f, 44f, 1.1f) })
        {
            var b = p.At(x, y, s);
            // The leaves fan out over the upper half, centred on a flattened circle and pointing
            // away from the plant. The upright one, -90, is last in the list so that it lies on
            // top, and it alone gets the lighter green.
            foreach (var d in new[] { -150f, -110f, -70f, -30f, -90f })
            {
                var a = d * MathF.PI / 180;
                b.Toon(b.Leaf(MathF.Cos(a) * 26, MathF.Sin(a) * 22, 40, 30, d), d == -90 ? Leaf : DarkLeaf, outline: 2.5f);
            }

            b.Fill(b.Line(-6, 0, -30, 30, 3).Union(b.Line(8, 0, 30, 28, 3)), H("#4E8A2E"));
            Strawberry(b.At(-30, 40), 14);
            Strawberry(b.At(30, 38), 13);
            Strawberry(b.At(2, 30), 12);
        }
    }

    // ---- watermelon ----

    private static void Watermelon(Pen p, float r)
    {
        p.Toon(p.Ellipse(0, 0, r * 1.3f, r), H("#3E9A35"), outline: r * 0.07f);
        // Five stripes spread from the middle, tilting 8 degrees more per step, so the outermost
        // lean 16 degrees. They are clipped to an ellipse slightly smaller than the melon, which
        // keeps its outline clean.
        for (var k = -2; k <= 2; k++)
        {
            p.Fill(p.Ellipse(k * r * 0.38f, 0, r * 0.12f, r * 0.95f, k * 8).Intersect(p.Ellipse(0, 0, r * 1.22f, r * 0.93f)), H("#256B26"));
        }

        p.Gleam(-r * 0.55f, -r * 0.5f, r * 0.3f, r * 0.12f, alpha: 0.5f);
    }

    private static void WatermelonIcon(Pen p)
    {
        // a slice: red flesh, black seeds, white and green rind
        var slice = p.Wedge(0, -24, 66, 30, 150);
        p.Toon(slice, H("#3E9A35"), outline: 4);
        // Wedge builds a polygon whose outer corners lie slightly beyond the radius asked for,
        // about 56.5 for 56; the intersection with the circle trims them to a true arc.
        p.Fill(p.Wedge(0, -24, 56, 30, 150).Intersect(p.Circle(0, -24, 56)), H("#F2F7D8"));
        p.Fill(p.Wedge(0, -24, 50, 30, 150).Intersect(p.Circle(0, -24, 50)), H("#F0474F"));
        foreach (var (x, y) in new[] { (-18f, 0f), (0f, 4f), (18f, 0f), (-8f, 16f), (10f, 16f), (0f, -10f) })
        {
            // Drop draws its point upwards, so each seed is turned half way round its own centre,
            // given in painter units as Rotate needs.
            p.Fill(p.Drop(x, y, 3.2f).Rotate(180, p.X(x), p.Y(y)), Ink);
        }

        p.Gleam(-28, -8, 6, 3, -40, 0.5f);
    }

    private static void WatermelonPlant(Pen p)
    {
        p.GroundShadow(0, 100, 116, 16);
        p.Fill(p.Line(-110, 70, 110, 60, 5), H("#4E9A3A"));
        p.Fill(p.Ring(-100, 52, 10, 3).Intersect(p.Wedge(-100, 52, 14, 90, 360)), H("#4E9A3A"));
        foreach (var (x, y, d) in new[] { (-90f, 40f, -120f), (90f, 36f, -60f), (0f, 28f, -90f) })
        {
            p.Toon(p.Leaf(x, y, 54, 36, d), DarkLeaf, outline: 3);
        }

        // The melons come after vine and leaves so that they lie in front, and the larger right
        // one overlaps the left.
        Watermelon(p.At(-48, 70), 32);
        Watermelon(p.At(46, 66), 38);
    }

    // ---- grape ----

    private static void Grapes(Pen p, float r)
    {
        var rows = new[] { 4, 3, 3, 2, 1 };
        for (var row = 0; row < rows.Length; row++)
        {
            for (var c = 0; c < rows[row]; c++)
            {
                // Centres a row of any length on the pen's origin. The 2f matters: integer
                // division would push even rows sideways. With r = 12, four grapes sit at -30.6,
                // -10.2, 10.2 and 30.6, closer than their diameter of 24, so they overlap. The
                // origin is the middle of the top row, and the bunch hangs below it.
                var x = (c - ((rows[row] - 1) / 2f)) * r * 1.7f;
                var y = row * r * 1.45f;
                p.Toon(p.Circle(x, y, r), H("#7E3FB8"), outline: r * 0.14f, shadow: row == rows.Length - 1, highlight: false);
                p.Gleam(x - (r * 0.35f), y - (r * 0.35f), r * 0.25f, r * 0.15f, alpha: 0.6f);
            }
        }
    }

    private static void GrapeIcon(Pen p)
    {
        Stem(p, 0, -40, 6, -58, 5);
        p.Toon(p.Leaf(-22, -44, 42, 30, -160), H("#5FA83A"), outline: 3);
        Grapes(p.At(0, -26), 12);
    }

    private static void GrapePlant(Pen p)
    {
        // a vine on a little trellis with hanging bunches
        p.GroundShadow(0, 106, 100, 12);
        var post = H("#A97A4A");
        p.Toon(p.Box(-96, -70, 12, 180, 3), post, outline: 3);
        p.Toon(p.Box(84, -70, 12, 180, 3), post, outline: 3);
        p.Toon(p.Box(-106, -78, 212, 12, 4), post, outline: 3);
        p.Fill(p.Line(-90, 108, -60, -66, 7).Union(p.Line(90, 108, 60, -66, 7)), H("#6B4A2A"));
        foreach (var x in new[] { -80f, -40f, 0f, 40f, 80f })
        {
            // Leaves left of the middle point up and left, the others, including the middle one,
            // up and right; only the middle one is the lighter green.
            p.Toon(p.Leaf(x, -84, 54, 40, x < 0 ? -150 : -30), x == 0 ? Leaf : DarkLeaf, outline: 3);
        }

        // Bunches come last to hang in front of posts and leaves. They are wider than their
        // spacing of 52, so each overlaps the one before it.
        Grapes(p.At(-52, -56), 9);
        Grapes(p.At(0, -50), 10);
        Grapes(p.At(52, -56), 9);
    }
}

/*
 * Paints five country scenes on one shared layout. Register pairs each picture name with a
 * landmark method and a Look, which carries the colours, the tree and the side field. Draw then
 * works from back to front, from sky and hills through grass, yard and road to fence and trees, so
 * a later step covers what lies under it. The tree methods serve both Draw and some of the
 * landmarks. Positions are design units from the centre with y growing downwards, while shape
 * operations such as Shrink and Above take the painter's units, which is why p.S and p.Y appear.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The five farms' backgrounds, 48 x 27 world units (1920 x 1080 natural, 40 to a world unit, wider
/// than any window shape): sky and the country's landmark above the plots, the farm yard of the 3 x 3
/// plots with its fence in the middle, the truck road coming up from the bottom and leaving to the
/// left, and the country's own fields and trees to the sides that wide windows show.
/// </summary>
internal static class Backgrounds
{
    /// <summary>
    /// The layout in Draw is written against this width and Height: the pen's scale is
    /// painter.Width / Width, and the edges lie at x ±960 and y ±540. Changing either moves the
    /// edges but not the fixed positions of yard, road and trees.
    /// </summary>
    public const float Width = 1920;
    public const float Height = 1080;

    /// <summary>Natural units to a world unit.</summary>
    public const float PerWorldUnit = 40;

    /// <summary>Where the hills meet the grass (design units, y down from the centre): world y 4.75.</summary>
    public const float Horizon = -190;

    /// <summary>
    /// What differs between countries apart from the landmark. Tree gets the foot of the tree and a
    /// scale. Patch gets the middle of a side field and the Look itself, so that a field can borrow
    /// the country's colours, as Paddy does for its bank.
    /// </summary>
    private sealed record Look(Color SkyTop, Color SkyBottom, Color FarHill, Color NearHill, Color Grass, Color GrassDark, Color Path, Action<Pen, float, float, float> Tree, Action<Pen, float, float, Look> Patch);

    /// <summary>
    /// The seven colours are passed by position and share one type, so two swapped by mistake still
    /// compile; their order is that of the Look record.
    /// </summary>
    public static void Register(PictureLibrary lib)
    {
        lib.Register("bg_vietnam", Width, Height, p => Draw(p, Vietnam, new Look(H("#7FD0F2"), H("#DDF6FF"), H("#7EC46A"), H("#5DB04A"), H("#7CC850"), H("#6AB844"), H("#E2C48A"), Palm, Paddy)));
        lib.Register("bg_usa", Width, Height, p => Draw(p, Usa, new Look(H("#86C8F0"), H("#E6F5FF"), H("#E8C35A"), H("#9CCB5A"), H("#8AC456"), H("#77B24A"), H("#D9B27A"), Oak, Wheat)));
        lib.Register("bg_russia", Width, Height, p => Draw(p, Russia, new Look(H("#A9C8E6"), H("#EEF5FB"), H("#F4F8FC"), H("#DCE8F0"), H("#A3C98C"), H("#8DB878"), H("#E6EEF4"), Birch, Snow)));
        lib.Register("bg_japan", Width, Height, p => Draw(p, Japan, new Look(H("#9AD6F2"), H("#FBE6EE"), H("#8FB4C8"), H("#7CC46A"), H("#88CA62"), H("#74B852"), H("#E0CFA8"), Cherry, Pond)));
        lib.Register("bg_italy", Width, Height, p => Draw(p, Italy, new Look(H("#8ECFF0"), H("#FFF0D6"), H("#C9C870"), H("#A6C25A"), H("#9CC25A"), H("#88B04C"), H("#E8D0A0"), Cypress, Vines)));
    }

    /// <summary>
    /// Paints a whole scene. The landmark and the Look's two methods are called at fixed points in
    /// the order, so they must paint only what belongs at that depth.
    /// </summary>
    private static void Draw(Painter painter, Action<Pen, Look> landmark, Look look)
    {
        // Puts the origin in the middle of the picture and scales by width alone, so a painter
        // with other proportions than 1920 x 1080 would show more or less at top and bottom.
        var p = new Pen(painter, painter.Width / 2, painter.Height / 2, painter.Width / Width);
        const float left = -Width / 2;
        const float top = -Height / 2;

        // sky, sun glow, clouds
        p.Vertical(p.Box(left, top, Width, Horizon - top + 40), look.SkyTop, look.SkyBottom);
        // Painted before the clouds and hills, so the glow stays behind them.
        p.Fill(p.Circle(300, -420, 60), new Color(1, 1, 0.85f, 0.55f), 30);
        foreach (var (x, y, w) in new[] { (-420f, -430f, 170f), (120f, -470f, 130f), (560f, -400f, 190f), (-820f, -380f, 140f) })
        {
            // The height follows the width at 0.4, so a cloud 170 wide is 68 high and all four
            // keep the same proportions.
            p.Fill(p.Cloud(x, y, w, w * 0.4f), new Color(1, 1, 1, 0.85f));
        }

        // far hills, the landmark over the farm, near hills
        p.Fill(Shape.Union(p.Ellipse(-620, Horizon + 30, 520, 150), p.Ellipse(0, Horizon + 40, 420, 130), p.Ellipse(640, Horizon + 30, 520, 160)), look.FarHill);
        // Landmarks are drawn in their own larger coordinates and shrunk to 0.45. The offset puts
        // their point (540, 520) at x = -243 + 243 = 0 and y = -234 - 194 + 234 = -194, just above
        // the horizon and centred over the farm. A landmark's y beyond about 551 falls below -180,
        // where the grass covers it.
        var k = 0.45f;
        landmark(p.At(-540 * k, (-520 * k) + Horizon - 4, k), look);
        // Painted after the landmark to frame it: the two hills end at x -240 and 260, which
        // leaves the middle open.
        p.Fill(Shape.Union(p.Ellipse(-700, Horizon + 40, 460, 80), p.Ellipse(720, Horizon + 40, 460, 90)), look.NearHill);

        // the grass
        var field = p.Box(left, Horizon + 10, Width, (Height / 2) - Horizon - 10);
        // The field runs from y -180 to the bottom edge at 540. The sky box reaches down to -150,
        // so the two overlap by 30 and no gap can show between them.
        p.Vertical(field, look.Grass, Painter.Darken(look.Grass, 0.9f));
        for (var i = 0; i < 12; i++)
        {
            // Mown bands 32 high, one every 64, starting at y -150. The last would start at 554,
            // below the picture, and the intersection with the field leaves nothing of it.
            p.Fill(p.Box(left, Horizon + 40 + (i * 64), Width, 32).Intersect(field), look.GrassDark.WithAlpha(0.22f));
        }

        // The fixed seed gives the same tufts each time the picture is painted. Each tuft takes
        // two numbers, x then y, so another draw from rng inside the loop would shift all the
        // tufts after it.
        var rng = new Random(7);
        for (var i = 0; i < 260; i++)
        {
            var x = left + ((float)rng.NextDouble() * Width);
            var y = Horizon + 20 + ((float)rng.NextDouble() * ((Height / 2) - Horizon - 20));
            // Two blades from one root, joined before filling so that the half-transparent colour
            // is not laid twice where they meet.
            p.Fill(p.Line(x, y, x - 2, y - 6, 1.6f).Union(p.Line(x, y, x + 2.5f, y - 5.5f, 1.6f)), Painter.Darken(look.GrassDark, 0.85f).WithAlpha(0.5f));
        }

        // the country's own fields and trees to both sides, and one beside the road below the yard that
        // a tall window shows too
        foreach (var (x, y) in new[] { (-560f, -140f), (-640f, 210f), (-420f, 390f), (-820f, 420f), (560f, -100f), (700f, 70f), (520f, 300f), (800f, 380f), (140f, 285f) })
        {
            // Comes before the yard and the road, so that these cover the edge of a field that
            // reaches under them.
            look.Patch(p, x, y, look);
        }

        // the farm yard: a path round the plots
        p.Fill(p.BoxAt(0, 14, 500, 410, 40), look.Path);
        // Same middle as the path box but 30 smaller each way, which leaves a band of path 15 wide
        // on all sides.
        p.Fill(p.BoxAt(0, 14, 470, 380, 30), Painter.Lighten(look.Grass, 0.08f));
        // A short stub of path from the yard up to the horizon at y -190.
        p.Fill(p.Box(-16, Horizon, 32, 40), look.Path);

        // the truck road: up from the bottom, past the farm's corner, out to the left
        var road = p.Line(380, 600, -130, 320, 88).Union(p.Line(-130, 320, -392, 140, 88)).Union(p.Line(-392, 140, -1000, -280, 88));
        // The road is one shape painted three times, each narrower: a dark rim 6 outside it, a
        // verge, then the grey surface 10 inside. Its ends at y 600 and x -1000 lie beyond the
        // picture, so no road end is seen. Joining the three stretches first keeps rims from
        // crossing the surface at the bends.
        p.Fill(road.Grow(6 * p.S), Painter.Darken(look.Path, 0.8f));
        p.Fill(road, Painter.Darken(look.Path, 0.92f));
        p.Fill(road.Shrink(10 * p.S), H("#A29C94"));
        p.Fill(p.Line(380, 600, -130, 320, 4).Union(p.Line(-130, 320, -392, 140, 4)).Union(p.Line(-392, 140, -1000, -280, 4)).Intersect(road.Shrink(36 * p.S)), H("#F2EEDC").WithAlpha(0.8f));

        // fence behind the top plots and down the sides
        Fence(p, -262, 262, Horizon + 8, Wood);
        foreach (var x in new[] { -262f, 262f })
        {
            // The side rails stand on the same x values as the ends of the fence and run from y
            // -182 to 218, about the lower edge of the yard's path.
            p.Toon(p.Box(x - 3, Horizon + 8, 6, 400, 3), Wood, outline: 1.5f, shadow: false);
        }

        // trees and bushes, clear of the plots and the road
        foreach (var (x, y, s) in new[] { (-330f, -150f, 0.5f), (330f, -150f, 0.5f), (-900f, 30f, 0.6f), (900f, -20f, 0.6f), (380f, 200f, 0.55f), (-660f, 330f, 0.6f), (260f, 460f, 0.5f), (-300f, 500f, 0.55f) })
        {
            // These come after road and fence and would cover them, so a new position must be
            // checked against both, at the tree's scaled size.
            look.Tree(p, x, y, s);
        }

        foreach (var (x, y) in new[] { (200f, 420f), (-260f, 380f), (300f, -170f), (-300f, -175f) })
        {
            Bush(p, x, y, look.GrassDark);
        }
    }

    // ---- side fields ----

    private static void Paddy(Pen p, float x, float y, Look look)
    {
        // The bank is a darker shade of the country's grass and shows 7 wide around the water.
        p.Fill(p.BoxAt(x, y, 200, 110, 18), Painter.Darken(look.Grass, 0.8f));
        p.Fill(p.BoxAt(x, y, 186, 96, 14), H("#A8DDE8"));
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Fifteen seedlings in three rows of five, each leaning 6 to the right over a
                // height of 14. The first roots stand at x -76 and y -26 from the middle, the last
                // at 76 and 26, inside the water.
                p.Fill(p.Line(x - 76 + (i * 38), y - 26 + (j * 26), x - 70 + (i * 38), y - 40 + (j * 26), 3), H("#5DB04A"));
            }
        }
    }

    private static void Wheat(Pen p, float x, float y, Look look)
    {
        p.Toon(p.BoxAt(x, y, 210, 110, 16), H("#E8C35A"), outline: 3, shadow: false, highlight: false);
        for (var i = 0; i < 7; i++)
        {
            // Seven leaning furrows from x -90 to 90. With the lean of 6 they reach 96, short of
            // the field's edge at 105.
            p.Fill(p.Line(x - 90 + (i * 30), y - 40, x - 84 + (i * 30), y + 40, 3), H("#C9A040"));
        }
    }

    private static void Snow(Pen p, float x, float y, Look look)
    {
        // Both mounds are joined into one shape, so they read as a single drift, and the white
        // streak is laid over it.
        p.Fill(Shape.Union(p.Ellipse(x, y, 100, 34), p.Ellipse(x + 60, y - 14, 60, 24)), H("#F6FAFD"));
        p.Fill(p.Ellipse(x - 20, y - 8, 70, 10), new Color(1, 1, 1, 0.9f));
    }

    private static void Pond(Pen p, float x, float y, Look look)
    {
        p.Toon(p.Ellipse(x, y, 96, 40), H("#6EC0E8"), outline: 4, shadow: false, highlight: false);
        p.Fill(p.Ellipse(x - 20, y - 10, 40, 5), new Color(1, 1, 1, 0.5f));
        p.Toon(p.Ellipse(x + 40, y + 8, 16, 7), H("#4FA843"), outline: 2, shadow: false);
    }

    private static void Vines(Pen p, float x, float y, Look look)
    {
        for (var i = 0; i < 4; i++)
        {
            var ry = y - 36 + (i * 24);
            p.Fill(p.Line(x - 100, ry, x + 100, ry, 4), H("#8A6A40"));
            for (var j = 0; j < 8; j++)
            {
                // The eight bunches sit at -90 to 92 with a radius of 8, so the last one ends at
                // 100, just where the row's wire ends.
                p.Fill(p.Circle(x - 90 + (j * 26), ry - 4, 8), H("#5E8E34"));
            }
        }
    }

    private static void Fence(Pen p, float x0, float x1, float y, Color wood)
    {
        p.Toon(p.Box(x0, y - 26, x1 - x0, 6, 3).Union(p.Box(x0, y - 12, x1 - x0, 6, 3)), wood, outline: 1.5f, shadow: false, highlight: false);
        // Posts stand every 34 from x0 and stop at the last that fits. From -262 to 262 that gives
        // sixteen, the last at 248; the side rail in Draw closes the corner.
        for (var x = x0; x <= x1; x += 34)
        {
            p.Toon(p.Poly(x - 5, y + 4, x - 5, y - 32, x, y - 38, x + 5, y - 32, x + 5, y + 4), Painter.Lighten(wood, 0.1f), outline: 1.5f);
        }
    }

    /// <summary>
    /// The outer circles would reach 24 below y. Cutting the union at y + 18 gives the bush a flat
    /// foot, and one outline runs round the whole.
    /// </summary>
    private static void Bush(Pen p, float x, float y, Color colour) =>
        p.Toon(Shape.Union(p.Circle(x - 26, y, 24), p.Circle(x, y - 14, 30), p.Circle(x + 28, y, 24)).Intersect(Shape.Above(p.Y(y + 18))), colour, outline: 3);

    // ---- trees ----

    private static void Palm(Pen p, float x, float y, float s)
    {
        // As in the other trees, the origin is the foot of the trunk and the crown has negative y,
        // so scaling keeps the tree standing at (x, y).
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 40, 10);
        for (var i = 0; i < 7; i++)
        {
            // The trunk is seven overlapping rings, each 26 higher and 3 further left, which bends
            // it up to (-18, -156) below the crown.
            t.Toon(t.Ellipse(-i * 3, -i * 26, 11, 14), H("#B0834E"), outline: 2.5f, shadow: false, highlight: false);
        }

        foreach (var d in new[] { 200f, 235f, 270f, 305f, 340f, 160f, 20f })
        {
            // Angles are in degrees with y down, so 270 points straight up. That leaf is placed at
            // (-20, -190), and those at 160 and 20 come last and droop over the others on either
            // side.
            var a = d * MathF.PI / 180;
            t.Toon(t.Leaf(-20 + (MathF.Cos(a) * 40), -180 + (MathF.Sin(a) * 20) + 10, 90, 22, d), H("#3E9A35"), outline: 2.5f, shadow: false);
        }
    }

    private static void Oak(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 50, 12);
        t.Toon(t.Box(-10, -80, 20, 82, 6), Bark, outline: 3);
        // The crown is one union, so no outlines cross inside it, and it is painted after the
        // trunk to cover its top.
        t.Toon(Shape.Union(t.Circle(0, -120, 50), t.Circle(-36, -96, 36), t.Circle(36, -96, 36)), H("#4E9E3A"), outline: 3);
    }

    private static void Birch(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 36, 9);
        t.Toon(t.Box(-8, -170, 16, 172, 6), H("#F4F2EC"), outline: 3);
        for (var i = 0; i < 5; i++)
        {
            // Bark marks alternate between the left and the right half of the trunk, from x -8 and
            // from 0.
            t.Fill(t.Box(i % 2 == 0 ? -8 : 0, -150 + (i * 30), 8, 4, 2), Ink);
        }

        // Hides the top of the trunk; the pale cap after it lies on the crown as snow.
        t.Toon(t.Ellipse(0, -190, 44, 64), H("#C9D860"), outline: 3);
        t.Fill(t.Ellipse(-6, -228, 36, 16), new Color(1, 1, 1, 0.85f));
    }

    private static void Cherry(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 50, 12);
        // The trunk forks into two boughs whose tips the crown then covers.
        t.Toon(t.Poly(-10, 0, -6, -80, -40, -120, -30, -126, 0, -96, 28, -130, 36, -122, 6, -80, 10, 0), H("#6E4A3A"), outline: 3);
        t.Toon(Shape.Union(t.Circle(0, -140, 46), t.Circle(-40, -118, 34), t.Circle(40, -118, 34), t.Circle(0, -108, 34)), H("#F7B5CF"), outline: 3);
        foreach (var (fx, fy) in new[] { (-20f, -150f), (20f, -130f), (-40f, -112f), (36f, -104f) })
        {
            t.Fill(t.Star(fx, fy, 7, 3, 5), Color.White.WithAlpha(0.8f));
        }
    }

    private static void Cypress(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 28, 8);
        // The ellipse ends at -220 and the triangle carries it to a point at -240. The triangle's
        // base at -200 is narrower than the ellipse there, so the join does not show.
        t.Toon(t.Ellipse(0, -110, 26, 110).Union(t.Poly(-10, -200, 0, -240, 10, -200)), H("#2F6E3A"), outline: 3);
        t.Fill(t.Ellipse(-8, -130, 7, 60), new Color(1, 1, 1, 0.12f));
    }

    // ---- landmarks ----

    private static void Vietnam(Pen p, Look look)
    {
        // rice terraces stepping up a hill, water catching the sky, palms along the top
        for (var i = 0; i < 6; i++)
        {
            // Each terrace is 44 lower and 70 wider to each side than the one before, and painted
            // over it, so the lowest stands in front. The last is cut at y 560, which the grass in
            // Draw just covers.
            var y = 300 + (i * 44);
            var rx = 200 + (i * 70);
            var band = p.Ellipse(560, y + 160, rx, 170).Intersect(Shape.Above(p.Y(y + 40)));
            p.Fill(band, Painter.Darken(look.FarHill, 0.8f + (i * 0.03f)));
            // The terrace's surface is cut to y + 4 up to y + 34, inside a band cut at y + 40, so
            // a strip of earth stays below it. Even steps are green and odd ones watery blue.
            p.Fill(p.Ellipse(560, y + 160, rx - 8, 164).Intersect(Shape.Above(p.Y(y + 34))).Intersect(Shape.Below(p.Y(y + 4))), i % 2 == 0 ? H("#9ED96A") : H("#BDE8F0"));
        }

        foreach (var (x, y, s) in new[] { (330f, 330f, 0.6f), (780f, 320f, 0.65f), (900f, 430f, 0.55f) })
        {
            Palm(p, x, y, s);
        }
    }

    private static void Usa(Pen p, Look look)
    {
        // golden wheat on the hill and a red barn with its silo
        for (var i = 0; i < 7; i++)
        {
            p.Fill(p.Line(100 + (i * 50), 470, 140 + (i * 50), 530, 6), H("#D4A83A"));
        }

        // The barn's pen has its origin at the middle of the barn's foot.
        var barn = p.At(560, 500);
        var red = H("#C8382E");
        // The silo goes first because the barn's wall, which reaches x 180, has to cover its left
        // edge at 160.
        barn.Toon(barn.Box(160, -250, 90, 250, 40).Union(barn.Ellipse(205, -250, 45, 30)), H("#B8C0C8"), outline: 5);
        barn.Toon(barn.Poly(-180, -150, -180, 0, 180, 0, 180, -150, 120, -240, 0, -290, -120, -240), red, outline: 6);
        barn.Fill(barn.Poly(-200, -146, -120, -252, 0, -304, 120, -252, 200, -146, 188, -134, 116, -232, 0, -280, -116, -232, -188, -134), H("#FFFFFF"));
        barn.Toon(barn.Box(-60, -120, 120, 120, 4), Painter.Darken(red, 0.8f), outline: 5, shadow: false);
        // Cross and frame are joined into one white shape, painted over the dark door.
        barn.Fill(barn.Line(-56, -116, 56, -4, 8).Union(barn.Line(56, -116, -56, -4, 8)).Union(barn.Box(-60, -120, 120, 120).Stroke(8)), H("#FFFFFF"));
        barn.Toon(barn.Box(-30, -220, 60, 44, 4), H("#FFF3D0"), outline: 5, shadow: false);
    }

    private static void Russia(Pen p, Look look)
    {
        // snowy hills, a church with onion domes, birches
        p.Fill(p.Ellipse(200, 560, 470, 192).Stroke(10).Intersect(Shape.Above(p.Y(470))), H("#FFFFFF"));
        // The church stands on y 0 of its own pen, with the tower over the nave's middle.
        var c = p.At(600, 520);
        c.Toon(c.Box(-110, -200, 220, 200, 6), H("#F4EEE4"), outline: 5);
        c.Toon(c.Box(-40, -300, 80, 110, 4), H("#F4EEE4"), outline: 5);
        foreach (var (x, y, r, col) in new[] { (0f, -330f, 46f, "#3C9BE8"), (-80f, -226f, 30f, "#F2C232"), (80f, -226f, 30f, "#5CC43F") })
        {
            c.Toon(c.Drop(x, y, r), H(col), outline: 4);
            // The cross is placed by the dome's radius, so it rises with the dome's size. For r =
            // 46 at y -330 the post runs from about -431 to -463 and the bar lies near -450; the
            // arms stay 10 long.
            c.Fill(c.Line(x, y - (r * 2.2f), x, y - (r * 2.9f), 5).Union(c.Line(x - 10, y - (r * 2.6f), x + 10, y - (r * 2.6f), 5)), H("#C8A040"));
        }

        c.Toon(c.Box(-24, -90, 48, 90, 24).Intersect(Shape.Above(c.Y(0))), H("#8A5A34"), outline: 4, shadow: false);
        foreach (var x in new[] { -76f, 76f })
        {
            // A corner radius of half the width turns the window's top into a full arch.
            c.Toon(c.Box(x - 14, -150, 28, 40, 14), H("#7FB8E0"), outline: 3, shadow: false);
        }

        foreach (var (x, y, s) in new[] { (260f, 440f, 0.6f), (860f, 460f, 0.6f), (960f, 420f, 0.5f) })
        {
            Birch(p, x, y, s);
        }
    }

    private static void Japan(Pen p, Look look)
    {
        // the snow-capped mountain, a red torii before it, cherry trees
        var mountain = p.Poly(160, 560, 470, 200, 610, 200, 920, 560);
        p.Fill(mountain, H("#7A9CB8"));
        // The cap is all of the mountain above y 300 plus a jagged lower edge. The last
        // intersection keeps the snow from spilling over the slopes.
        p.Fill(mountain.Intersect(Shape.Above(p.Y(300))).Union(p.Poly(420, 300, 470, 340, 520, 300, 560, 345, 610, 300, 660, 300, 560, 290)).Intersect(mountain), H("#FFFFFF"));
        // At x 540 the gate lands exactly on the farm's middle line, and its feet at y 560 end
        // just under the grass.
        var t = p.At(540, 560);
        var red = H("#E0402E");
        foreach (var x in new[] { -110f, 110f })
        {
            t.Toon(t.Box(x - 14, -220, 28, 222, 6), red, outline: 5);
        }

        // Posts, lower beam, dark roof, upper beam and tablet are painted in that order, each
        // covering the joint with the one before.
        t.Toon(t.Box(-150, -180, 300, 24, 6), red, outline: 5);
        t.Toon(t.Poly(-200, -250, 200, -250, 180, -222, -180, -222).Union(t.Ellipse(0, -256, 200, 10)), H("#3A2A22"), outline: 3);
        t.Toon(t.Box(-180, -228, 360, 26, 4), red, outline: 5, shadow: false);
        t.Toon(t.Box(-16, -208, 32, 30, 3), H("#3A2A22"), outline: 2, shadow: false);
        foreach (var (x, y, s) in new[] { (230f, 460f, 0.7f), (860f, 470f, 0.75f) })
        {
            Cherry(p, x, y, s);
        }
    }

    private static void Italy(Pen p, Look look)
    {
        // vineyard rows over the hills, a terracotta farmhouse, cypresses
        for (var i = 0; i < 8; i++)
        {
            var y = 420 + (i * 20);
            // Cuts a slice 12 high out of one elliptical ring every 20, so the rings look like
            // broken rows of vines on the slope.
            p.Fill(p.Ellipse(220, 600, 420, 230).Stroke(8).Intersect(Shape.Below(p.Y(y))).Intersect(Shape.Above(p.Y(y + 12))), H("#6E9A3A"));
            p.Fill(p.Line(600, y + 8, 1080, y - 16, 8), H("#6E9A3A"));
        }

        var h = p.At(560, 520);
        h.Toon(h.Box(-130, -150, 260, 150, 6), H("#F2D6A8"), outline: 5);
        h.Toon(h.Poly(-150, -140, 0, -220, 150, -140), H("#D0643A"), outline: 5);
        // The tower follows the main roof so that it stands in front of it, and then gets a small
        // roof of its own.
        h.Toon(h.Box(70, -250, 50, 110, 4), H("#F2D6A8"), outline: 4, shadow: false);
        h.Toon(h.Poly(62, -244, 95, -270, 128, -244), H("#D0643A"), outline: 4, shadow: false);
        foreach (var x in new[] { -80f, 0f, 80f })
        {
            h.Toon(h.Box(x - 18, -110, 36, 44, 4), H("#4E8A3A"), outline: 3, shadow: false);
        }

        h.Toon(h.Box(-22, -56, 44, 56, 20).Intersect(Shape.Above(h.Y(0))), H("#8A5A34"), outline: 3, shadow: false);
        foreach (var (x, y, s) in new[] { (330f, 480f, 0.6f), (380f, 490f, 0.5f), (820f, 470f, 0.65f), (900f, 480f, 0.55f) })
        {
            Cypress(p, x, y, s);
        }
    }
}

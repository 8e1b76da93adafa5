using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The five farms' backgrounds, portrait like the canvas (1080 x 1920): sky and the country's
/// landmark at the top, hills, then open grass for the 3 x 3 plots with a fence and paths around it,
/// and the truck road leaving at the bottom left. Each country has its own palette and trees.
/// </summary>
internal static class Backgrounds
{
    public const float Width = 1080;
    public const float Height = 1920;

    /// <summary>Where the grass begins under the hills.</summary>
    public const float FieldTop = 560;

    private sealed record Look(Color SkyTop, Color SkyBottom, Color FarHill, Color NearHill, Color Grass, Color GrassDark, Color Path);

    public static void Register(PictureLibrary lib)
    {
        lib.Register("bg_vietnam", Width, Height, p => Draw(p, Vietnam, new Look(H("#7FD0F2"), H("#DDF6FF"), H("#7EC46A"), H("#5DB04A"), H("#7CC850"), H("#6AB844"), H("#E2C48A")), Palm));
        lib.Register("bg_usa", Width, Height, p => Draw(p, Usa, new Look(H("#86C8F0"), H("#E6F5FF"), H("#E8C35A"), H("#9CCB5A"), H("#8AC456"), H("#77B24A"), H("#D9B27A")), Oak));
        lib.Register("bg_russia", Width, Height, p => Draw(p, Russia, new Look(H("#A9C8E6"), H("#EEF5FB"), H("#F4F8FC"), H("#DCE8F0"), H("#A3C98C"), H("#8DB878"), H("#E6EEF4")), Birch));
        lib.Register("bg_japan", Width, Height, p => Draw(p, Japan, new Look(H("#9AD6F2"), H("#FBE6EE"), H("#8FB4C8"), H("#7CC46A"), H("#88CA62"), H("#74B852"), H("#E0CFA8")), Cherry));
        lib.Register("bg_italy", Width, Height, p => Draw(p, Italy, new Look(H("#8ECFF0"), H("#FFF0D6"), H("#C9C870"), H("#A6C25A"), H("#9CC25A"), H("#88B04C"), H("#E8D0A0")), Cypress));
    }

    private static void Draw(Painter painter, Action<Pen, Look> landmark, Look look, Action<Pen, float, float, float> tree)
    {
        var p = Pen.TopLeft(painter);
        var w = Width;

        // sky with a soft sun glow and a couple of clouds
        p.Vertical(Shape.Rect(0, 0, w, FieldTop + 40), look.SkyTop, look.SkyBottom);
        p.Fill(p.Circle(880, 130, 90), new Color(1, 1, 0.85f, 0.55f), 40);
        p.Fill(p.Cloud(90, 70, 220, 90), new Color(1, 1, 1, 0.9f));
        p.Fill(p.Cloud(640, 190, 170, 70), new Color(1, 1, 1, 0.8f));

        // far hills, the landmark, near hills
        p.Fill(p.Ellipse(200, 560, 480, 200).Union(p.Ellipse(900, 580, 420, 230)), look.FarHill);
        landmark(p, look);
        p.Fill(p.Ellipse(-40, 640, 520, 150).Union(p.Ellipse(1120, 650, 520, 160)), look.NearHill);

        // the field
        var field = Shape.Rect(0, FieldTop + 40, w, Height - FieldTop - 40).Union(p.Ellipse(540, FieldTop + 60, 700, 60));
        p.Vertical(field, look.Grass, Painter.Darken(look.Grass, 0.9f));
        for (var i = 0; i < 9; i++)
        {
            // soft mowing stripes
            var y = 700 + (i * 140);
            p.Fill(Shape.Rect(0, y, w, 70).Intersect(field), look.GrassDark.WithAlpha(0.25f));
        }

        var rng = new Random(7);
        for (var i = 0; i < 160; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = 640 + ((float)rng.NextDouble() * (Height - 660));
            p.Fill(p.Line(x, y, x - 4, y - 12, 3).Union(p.Line(x, y, x + 5, y - 11, 3)), Painter.Darken(look.GrassDark, 0.9f).WithAlpha(0.5f));
        }

        // paths: one down the middle from the landmark, one across under the plots
        p.Fill(p.Poly(500, 600, 580, 600, 620, 760, 460, 760), look.Path);
        p.Fill(p.Box(30, 1670, 1020, 56, 28), look.Path);

        // the road out at the bottom left, where the truck comes and goes
        var road = p.Poly(-20, 1780, 420, 1760, 470, 1920, -20, 1920);
        p.Fill(road.Grow(8), Painter.Darken(look.Path, 0.75f));
        p.Fill(road, H("#8E8A86"));
        for (var i = 0; i < 4; i++)
        {
            var x = 20 + (i * 110);
            p.Fill(p.Box(x, 1838, 60, 10, 5), H("#F2EEDC"));
        }

        // fence around the farm
        Fence(p, 24, 1056, 780, Wood);
        foreach (var x in new[] { 24f, 1056f })
        {
            p.Toon(p.Box(x - 8, 780, 16, 900, 6), Wood, outline: 3, shadow: false);
        }

        // trees at the edges, outside the plots
        foreach (var (x, y, s) in new[] { (70f, 760f, 1f), (1010f, 770f, 0.95f), (150f, 690f, 0.7f), (940f, 700f, 0.75f), (560f, 1840f, 0.9f), (1000f, 1830f, 1f), (800f, 1880f, 0.8f) })
        {
            tree(p, x, y, s);
        }

        foreach (var (x, y) in new[] { (680f, 1800f), (330f, 705f), (750f, 710f), (900f, 1790f) })
        {
            Bush(p, x, y, look.GrassDark);
        }
    }

    private static void Fence(Pen p, float x0, float x1, float y, Color wood)
    {
        p.Toon(p.Box(x0, y - 46, x1 - x0, 12, 5).Union(p.Box(x0, y - 20, x1 - x0, 12, 5)), wood, outline: 3, shadow: false, highlight: false);
        for (var x = x0; x <= x1; x += 64)
        {
            p.Toon(p.Poly(x - 9, y + 8, x - 9, y - 60, x, y - 72, x + 9, y - 60, x + 9, y + 8), Painter.Lighten(wood, 0.1f), outline: 3);
        }
    }

    private static void Bush(Pen p, float x, float y, Color colour) =>
        p.Toon(Shape.Union(p.Circle(x - 26, y, 24), p.Circle(x, y - 14, 30), p.Circle(x + 28, y, 24)).Intersect(Shape.Above(p.Y(y + 18))), colour, outline: 3);

    // ---- trees ----

    private static void Palm(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 40, 10);
        for (var i = 0; i < 7; i++)
        {
            t.Toon(t.Ellipse(-i * 3, -i * 26, 11, 14), H("#B0834E"), outline: 2.5f, shadow: false, highlight: false);
        }

        foreach (var d in new[] { 200f, 235f, 270f, 305f, 340f, 160f, 20f })
        {
            var a = d * MathF.PI / 180;
            t.Toon(t.Leaf(-20 + (MathF.Cos(a) * 40), -180 + (MathF.Sin(a) * 20) + 10, 90, 22, d), H("#3E9A35"), outline: 2.5f, shadow: false);
        }
    }

    private static void Oak(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 50, 12);
        t.Toon(t.Box(-10, -80, 20, 82, 6), Bark, outline: 3);
        t.Toon(Shape.Union(t.Circle(0, -120, 50), t.Circle(-36, -96, 36), t.Circle(36, -96, 36)), H("#4E9E3A"), outline: 3);
    }

    private static void Birch(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 36, 9);
        t.Toon(t.Box(-8, -170, 16, 172, 6), H("#F4F2EC"), outline: 3);
        for (var i = 0; i < 5; i++)
        {
            t.Fill(t.Box(i % 2 == 0 ? -8 : 0, -150 + (i * 30), 8, 4, 2), Ink);
        }

        t.Toon(t.Ellipse(0, -190, 44, 64), H("#C9D860"), outline: 3);
        t.Fill(t.Ellipse(-6, -228, 36, 16), new Color(1, 1, 1, 0.85f));
    }

    private static void Cherry(Pen p, float x, float y, float s)
    {
        var t = p.At(x, y, s);
        t.GroundShadow(0, 0, 50, 12);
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
        t.Toon(t.Ellipse(0, -110, 26, 110).Union(t.Poly(-10, -200, 0, -240, 10, -200)), H("#2F6E3A"), outline: 3);
        t.Fill(t.Ellipse(-8, -130, 7, 60), new Color(1, 1, 1, 0.12f));
    }

    // ---- landmarks ----

    private static void Vietnam(Pen p, Look look)
    {
        // rice terraces stepping up a hill, water catching the sky, palms along the top
        for (var i = 0; i < 6; i++)
        {
            var y = 300 + (i * 44);
            var rx = 200 + (i * 70);
            var band = p.Ellipse(560, y + 160, rx, 170).Intersect(Shape.Above(p.Y(y + 40)));
            p.Fill(band, Painter.Darken(look.FarHill, 0.8f + (i * 0.03f)));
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

        var barn = p.At(560, 500);
        var red = H("#C8382E");
        barn.Toon(barn.Box(160, -250, 90, 250, 40).Union(barn.Ellipse(205, -250, 45, 30)), H("#B8C0C8"), outline: 5);
        barn.Toon(barn.Poly(-180, -150, -180, 0, 180, 0, 180, -150, 120, -240, 0, -290, -120, -240), red, outline: 6);
        barn.Fill(barn.Poly(-200, -146, -120, -252, 0, -304, 120, -252, 200, -146, 188, -134, 116, -232, 0, -280, -116, -232, -188, -134), H("#FFFFFF"));
        barn.Toon(barn.Box(-60, -120, 120, 120, 4), Painter.Darken(red, 0.8f), outline: 5, shadow: false);
        barn.Fill(barn.Line(-56, -116, 56, -4, 8).Union(barn.Line(56, -116, -56, -4, 8)).Union(barn.Box(-60, -120, 120, 120).Stroke(8)), H("#FFFFFF"));
        barn.Toon(barn.Box(-30, -220, 60, 44, 4), H("#FFF3D0"), outline: 5, shadow: false);
    }

    private static void Russia(Pen p, Look look)
    {
        // snowy hills, a church with onion domes, birches
        p.Fill(p.Ellipse(200, 560, 470, 192).Stroke(10).Intersect(Shape.Above(p.Y(470))), H("#FFFFFF"));
        var c = p.At(600, 520);
        c.Toon(c.Box(-110, -200, 220, 200, 6), H("#F4EEE4"), outline: 5);
        c.Toon(c.Box(-40, -300, 80, 110, 4), H("#F4EEE4"), outline: 5);
        foreach (var (x, y, r, col) in new[] { (0f, -330f, 46f, "#3C9BE8"), (-80f, -226f, 30f, "#F2C232"), (80f, -226f, 30f, "#5CC43F") })
        {
            c.Toon(c.Drop(x, y, r), H(col), outline: 4);
            c.Fill(c.Line(x, y - (r * 2.2f), x, y - (r * 2.9f), 5).Union(c.Line(x - 10, y - (r * 2.6f), x + 10, y - (r * 2.6f), 5)), H("#C8A040"));
        }

        c.Toon(c.Box(-24, -90, 48, 90, 24).Intersect(Shape.Above(c.Y(0))), H("#8A5A34"), outline: 4, shadow: false);
        foreach (var x in new[] { -76f, 76f })
        {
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
        p.Fill(mountain.Intersect(Shape.Above(p.Y(300))).Union(p.Poly(420, 300, 470, 340, 520, 300, 560, 345, 610, 300, 660, 300, 560, 290)).Intersect(mountain), H("#FFFFFF"));
        var t = p.At(540, 560);
        var red = H("#E0402E");
        foreach (var x in new[] { -110f, 110f })
        {
            t.Toon(t.Box(x - 14, -220, 28, 222, 6), red, outline: 5);
        }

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
            p.Fill(p.Ellipse(220, 600, 420, 230).Stroke(8).Intersect(Shape.Below(p.Y(y))).Intersect(Shape.Above(p.Y(y + 12))), H("#6E9A3A"));
            p.Fill(p.Line(600, y + 8, 1080, y - 16, 8), H("#6E9A3A"));
        }

        var h = p.At(560, 520);
        h.Toon(h.Box(-130, -150, 260, 150, 6), H("#F2D6A8"), outline: 5);
        h.Toon(h.Poly(-150, -140, 0, -220, 150, -140), H("#D0643A"), outline: 5);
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

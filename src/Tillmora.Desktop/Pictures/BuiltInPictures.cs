using Tillmora.Engine.Core;

namespace Tillmora.Desktop.Pictures;

/// <summary>The pictures drawn in code: buttons, plot grounds, currency icons, weather.</summary>
public static class BuiltInPictures
{
    public static readonly Color Gold = Color.FromHex("#F7C531");
    public static readonly Color Diamond = Color.FromHex("#38D6F2");
    public static readonly Color Seed = Color.FromHex("#A5693A");

    public static void RegisterAll(PictureLibrary lib)
    {
        RegisterButton(lib, "button_green", Color.FromHex("#5CC43F"));
        RegisterButton(lib, "button_blue", Color.FromHex("#3C9BE8"));
        RegisterButton(lib, "button_grey", Color.FromHex("#A3A3A3"));

        RegisterPlot(lib, "plot_green", Color.FromHex("#6FBF45"));
        RegisterPlot(lib, "plot_yellow", Color.FromHex("#F0C64A"));
        RegisterPlot(lib, "plot_unlock", Color.FromHex("#FFE680"), glow: true);
        RegisterPlot(lib, "plot_black", Color.FromHex("#3A3430"));

        lib.Register("icon_coin", 96, 96, DrawCoin);
        lib.Register("icon_diamond", 96, 96, DrawDiamond);
        lib.Register("icon_seed", 96, 96, DrawSeed);
        lib.Register("weather_sun", 256, 256, DrawSun);
    }

    private static void RegisterButton(PictureLibrary lib, string name, Color colour)
    {
        lib.Register(name, 520, 170, p => DrawButton(p, colour, pressed: false));
        lib.Register(name + "_pressed", 520, 170, p => DrawButton(p, colour, pressed: true));
    }

    private static void DrawButton(Painter p, Color colour, bool pressed)
    {
        var w = p.Width;
        var h = p.Height;
        var r = h * 0.38f;
        var lift = pressed ? 4f : 0f;
        var body = Shape.RoundedRect(6, 4 + lift, w - 12, h - 22, r);

        // a darker base under the button gives it depth; pressing sinks the button onto it
        var baseShape = Shape.RoundedRect(6, 16, w - 12, h - 22, r);
        p.Fill(baseShape.Move(0, 4), new Color(0.1f, 0.06f, 0.02f, 0.28f), 6f);
        p.Fill(baseShape, Painter.Darken(colour, 0.5f));
        p.Cartoon(body, pressed ? Painter.Darken(colour, 0.88f) : colour, outline: 7f, shadow: false);
    }

    private static void RegisterPlot(PictureLibrary lib, string name, Color rim, bool glow = false) =>
        lib.Register(name, 320, 240, p => DrawPlot(p, rim, glow));

    private static void DrawPlot(Painter p, Color rim, bool glow)
    {
        var w = p.Width;
        var h = p.Height;
        var outer = Shape.RoundedRect(8, 8, w - 16, h - 22, 40);
        if (glow)
        {
            p.Fill(outer.Grow(4), new Color(1f, 1f, 0.7f, 0.8f), 8f);
        }

        p.Cartoon(outer, rim, outline: 6f, highlight: false);
        var soil = Shape.RoundedRect(30, 28, w - 60, h - 64, 26);
        var soilColour = Color.FromHex("#8A5A34");
        p.Fill(soil, Painter.Darken(soilColour, 0.6f));
        p.FillVertical(soil.Shrink(4), Painter.Lighten(soilColour, 0.1f), Painter.Darken(soilColour, 0.85f));
        for (var i = 0; i < 4; i++)
        {
            var y = 52 + (i * ((h - 104) / 3f));
            p.Fill(Shape.Line(50, y, w - 50, y, 7).Intersect(soil.Shrink(10)), Painter.Darken(soilColour, 0.7f));
            p.Fill(Shape.Line(50, y + 6, w - 50, y + 6, 3).Intersect(soil.Shrink(10)), new Color(1, 1, 1, 0.12f));
        }
    }

    private static void DrawCoin(Painter p)
    {
        var c = p.Width / 2;
        var disc = Shape.Circle(c, c - 2, 42);
        p.Cartoon(disc, Gold, outline: 5f);
        p.Fill(Shape.Circle(c, c - 2, 28).Intersect(Shape.Circle(c, c - 2, 28)), Painter.Darken(Gold, 0.82f));
        p.Fill(Shape.Circle(c, c - 2, 24), Painter.Lighten(Gold, 0.1f));
        p.Fill(Shape.Polygon(c, c - 20, c + 6, c - 8, c + 18, c - 2, c + 6, c + 4, c, c + 16, c - 6, c + 4, c - 18, c - 2, c - 6, c - 8), Painter.Darken(Gold, 0.7f));
    }

    private static void DrawDiamond(Painter p)
    {
        var gem = Shape.Polygon(20, 32, 34, 14, 62, 14, 76, 32, 48, 84);
        p.Cartoon(gem, Diamond, outline: 4.5f, highlight: false);
        p.Fill(Shape.Polygon(26, 33, 37, 19, 48, 19, 44, 33), new Color(1, 1, 1, 0.55f));
        p.Fill(Shape.Polygon(44, 36, 70, 36, 48, 76), Painter.Darken(Diamond, 0.8f));
    }

    private static void DrawSeed(Painter p)
    {
        var body = Shape.Ellipse(48, 54, 26, 32).Union(Shape.Polygon(30, 40, 48, 10, 66, 40));
        p.Cartoon(body, Seed, outline: 4.5f);
        p.Fill(Shape.Line(48, 30, 48, 74, 4), Painter.Darken(Seed, 0.7f));
    }

    private static void DrawSun(Painter p)
    {
        var c = p.Width / 2;
        var sun = Color.FromHex("#FFD23F");
        p.Fill(Shape.Circle(c, c, 118), new Color(1f, 0.9f, 0.4f, 0.35f), 24f);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            var (s, co) = MathF.SinCos(a);
            var (s1, c1) = MathF.SinCos(a + 0.16f);
            var (s2, c2) = MathF.SinCos(a - 0.16f);
            p.Cartoon(
                Shape.Polygon(c + (co * 112), c + (s * 112), c + (c1 * 66), c + (s1 * 66), c + (c2 * 66), c + (s2 * 66)),
                Color.FromHex("#FFB52E"),
                outline: 4f,
                shadow: false,
                highlight: false);
        }

        p.Cartoon(Shape.Circle(c, c, 70), sun, outline: 6f);
    }
}

/*
 * Registers the plot grounds and the weather pictures. The plots share DrawPlot, which works
 * straight in the painter's coordinates from the top left corner and varies by colours and two
 * flags. The weather pictures use a Pen with its origin inside the picture and take their sun and
 * cloud from Symbols. Scattered details come from seeded random numbers, so a picture looks the
 * same whenever it is painted.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>The farm's own pieces: the four plot grounds and the weather in the sky.</summary>
internal static class Farm
{
    public static void Register(PictureLibrary lib)
    {
        lib.Register("plot_green", 320, 240, p => DrawPlot(p, H("#6FBF45"), Soil));
        lib.Register("plot_yellow", 320, 240, p => DrawPlot(p, H("#F0C64A"), H("#E8C468"), straw: true));
        lib.Register("plot_unlock", 320, 240, p => DrawPlot(p, H("#FFE680"), H("#A8744A"), glow: true));
        lib.Register("plot_black", 320, 240, p => DrawPlot(p, H("#4A423C"), H("#3A3430")));

        lib.Register("weather_sun", 256, 256, DrawSun);
        // Dividing the width by 116 makes the picture 116 design units wide around the cloud's
        // middle.
        lib.Register("weather_cloud", 256, 160, p => Symbols.Cloud(new Pen(p, p.Width / 2, p.Height / 2, p.Width / 116), Color.White));
        lib.Register("weather_rain", 256, 256, DrawRain);
        lib.Register("weather_rainbow", 512, 280, DrawRainbow);
    }

    /// <summary>
    /// Paints glow, rim and soil, then either straw or furrows. With straw set the method returns
    /// early, so anything added at the end is missing from that plot.
    /// </summary>
    private static void DrawPlot(Painter p, Color rim, Color soilColour, bool glow = false, bool straw = false)
    {
        var w = p.Width;
        var h = p.Height;
        var outer = Shape.RoundedRect(8, 8, w - 16, h - 22, 40);
        if (glow)
        {
            // Has to come before the rim, which covers all but the soft edge.
            p.Fill(outer.Grow(4), new Color(1f, 1f, 0.7f, 0.8f), 8f);
        }

        p.Cartoon(outer, rim, outline: 6f, highlight: false);
        var soil = Shape.RoundedRect(30, 28, w - 60, h - 64, 26);
        p.Fill(soil, Painter.Darken(soilColour, 0.6f));
        // Shrinking by 4 leaves the darker fill beneath showing as an inner edge around the soil.
        p.FillVertical(soil.Shrink(4), Painter.Lighten(soilColour, 0.1f), Painter.Darken(soilColour, 0.85f));
        if (straw)
        {
            // a floor of loose straw for the animals
            var rng = new Random(11);
            // Each stalk takes four random numbers in a fixed order: x, y, angle, length. The
            // angle stays within 0.7 radians of level and the length between 12 and 26. The
            // intersection trims stalks that run past the soil.
            for (var i = 0; i < 70; i++)
            {
                var x = 44 + ((float)rng.NextDouble() * (w - 88));
                var y = 40 + ((float)rng.NextDouble() * (h - 92));
                var a = ((float)rng.NextDouble() - 0.5f) * 1.4f;
                var l = 12 + ((float)rng.NextDouble() * 14);
                var colour = i % 3 == 0 ? H("#C9A040") : H("#FFE59A");
                p.Fill(Shape.Line(x, y, x + (MathF.Cos(a) * l), y + (MathF.Sin(a) * l), 3).Intersect(soil.Shrink(8)), colour);
            }

            return;
        }

        for (var i = 0; i < 4; i++)
        {
            var y = 52 + (i * ((h - 104) / 3f));
            p.Fill(Shape.Line(50, y, w - 50, y, 7).Intersect(soil.Shrink(10)), Painter.Darken(soilColour, 0.7f));
            p.Fill(Shape.Line(50, y + 6, w - 50, y + 6, 3).Intersect(soil.Shrink(10)), new Color(1, 1, 1, 0.12f));
        }
    }

    private static void DrawSun(Painter p)
    {
        var pen = Pen.Centred(p, 150);
        pen.Fill(pen.Circle(0, 0, 70), new Color(1f, 0.97f, 0.8f, 0.45f), 14f);
        Symbols.Sun(pen);
    }

    private static void DrawRain(Painter p)
    {
        var pen = Pen.Centred(p, 140);
        var rng = new Random(5);
        for (var i = 0; i < 9; i++)
        {
            // Drops are 11 apart, and i % 3 sets them in three staggered rows at 20, 36 and 52,
            // with a little jitter so that they don't look ruled.
            var x = -44 + (i * 11) + ((float)rng.NextDouble() * 4);
            var y = 20 + ((i % 3) * 16) + ((float)rng.NextDouble() * 6);
            pen.Toon(pen.Drop(x, y, 4.5f), H("#4FB6F2"), outline: 1.5f, shadow: false);
        }

        // Painted last, so the cloud lies over any drop that reaches up to it.
        Symbols.Cloud(pen.At(0, -20, 1.1f), H("#AFC0D4"));
    }

    private static void DrawRainbow(Painter p)
    {
        var pen = new Pen(p, p.Width / 2, p.Height * 0.86f, p.Width / 128f);
        var colours = new[] { "#F0474F", "#F7923A", "#FFD23F", "#5CC43F", "#3C9BE8", "#8E4FC9" };
        pen.Fill(pen.Arc(0, 0, 40, 34, 180, 360), new Color(1, 1, 1, 0.25f), 3);
        for (var i = 0; i < colours.Length; i++)
        {
            // The radius falls by 5.2 a band, from 56 to 30, while each band is 5.6 thick, so
            // neighbours overlap slightly and leave no gap.
            pen.Fill(pen.Arc(0, 0, 56 - (i * 5.2f), 5.6f, 180, 360), H(colours[i]).WithAlpha(0.92f));
        }

        // The clouds cover x -62 to -28 and 28 to 62, hiding both feet of the bow.
        pen.Toon(pen.Cloud(-62, -14, 34, 24), Color.White, outline: 1.5f);
        pen.Toon(pen.Cloud(28, -14, 34, 24), Color.White, outline: 1.5f);
    }
}

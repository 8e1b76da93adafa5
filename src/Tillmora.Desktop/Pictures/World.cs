using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;
using S = Tillmora.Desktop.Pictures.Symbols;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The world map and the country pictures: the map (48 x 27 world units, 1920 x 1080 natural, like the
/// farm backgrounds) with a sea and stylised lands under the tiles, each country's flag, the padlock of a
/// closed event, and the mark of a claimed event goal.
/// </summary>
internal static class World
{
    public const float MapWidth = 1920;
    public const float MapHeight = 1080;

    public static void Register(PictureLibrary lib)
    {
        lib.Register("world_map", MapWidth, MapHeight, DrawMap);
        foreach (var country in new[] { "usa", "russia", "japan", "italy" })
        {
            lib.Register("flag_" + country, 96, 96, p => S.Flag(Pen.Centred(p, 100), country));
        }

        lib.Register("flag_vietnam", 96, 96, p => Vietnam(Pen.Centred(p, 100)));
        lib.Register("world_lock", 96, 96, p => S.Padlock(Pen.Centred(p, 96), open: false));
        lib.Register("event_claimed", 96, 96, p => Claimed(Pen.Centred(p, 100)));
    }

    private static void DrawMap(Painter painter)
    {
        var p = new Pen(painter, painter.Width / 2, painter.Height / 2, painter.Width / MapWidth);
        const float left = -MapWidth / 2;
        const float top = -MapHeight / 2;

        // the sea, darker far away, with a few rows of waves
        p.Vertical(p.Box(left, top, MapWidth, MapHeight), H("#4FAEE3"), H("#8ED8F7"));
        var rng = new Random(18);
        for (var i = 0; i < 140; i++)
        {
            var x = left + ((float)rng.NextDouble() * MapWidth);
            var y = top + ((float)rng.NextDouble() * MapHeight);
            p.Fill(p.Arc(x, y, 14, 3, 200, 340), new Color(1, 1, 1, 0.35f));
        }

        // the lands, small enough that a tall window shows the middle of the world and a wide one all of
        // it: the Americas to the west, Europe and Africa in the middle, Russia across the north, Asia to
        // the east with Japan's islands off its coast
        var sand = H("#F2DDA0");
        var land = H("#9BD56A");
        var snow = H("#F6F9FC");
        Land(p, Blobs(p, (-291, -155, 56), (-236, -118, 68), (-186, -74, 43), (-161, -25, 25), (-260, -192, 37)), sand, land);
        Land(p, Blobs(p, (-155, 56, 43), (-136, 105, 50), (-143, 167, 34), (-155, 211, 19)), sand, land);
        Land(p, Blobs(p, (-43, -143, 37), (-6, -161, 31), (12, -124, 25), (-68, -112, 19)), sand, land);
        Land(p, Blobs(p, (-19, -25, 43), (19, 25, 62), (31, 93, 50), (50, 149, 25)), sand, H("#D9C36A"));
        Land(p, Blobs(p, (81, -192, 50), (161, -205, 68), (260, -198, 62), (335, -180, 43), (124, -161, 37)), snow, H("#E2EEF6"));
        Land(p, Blobs(p, (124, -93, 56), (198, -93, 68), (260, -68, 50), (174, -25, 43)), sand, land);
        Land(p, Blobs(p, (242, 19, 31), (260, 62, 25), (273, 99, 19), (211, 37, 28)), sand, H("#7CC850"));
        Land(p, Shape.Union(p.Ellipse(360, -93, 16, 43, -25), p.Ellipse(338, -34, 14, 31, -35)), sand, H("#F7B5CF"));
        Land(p, Blobs(p, (347, 167, 50), (397, 180, 37), (372, 136, 25)), sand, H("#E0B060"));

        // dotted routes from home to the event countries
        var home = (x: 248f, y: 62f);
        foreach (var (x, y) in new[] { (-236f, -118f), (186f, -192f), (353f, -68f), (-12f, -143f) })
        {
            for (var t = 0.08f; t < 0.95f; t += 0.07f)
            {
                var mx = home.x + ((x - home.x) * t);
                var my = home.y + ((y - home.y) * t) - (MathF.Sin(t * MathF.PI) * 40);
                p.Fill(p.Circle(mx, my, 3.5f), new Color(1, 1, 1, 0.75f));
            }
        }

        // a compass in the corner
        var c = p.At(-560, 330, 0.8f);
        c.Toon(c.Circle(0, 0, 62), H("#FFF4D6"), outline: 4);
        c.Fill(c.Poly(0, -54, 14, 0, 0, 54, -14, 0), Red);
        c.Fill(c.Poly(0, 54, 14, 0, -14, 0), Ink);
        c.Fill(c.Circle(0, 0, 6), Gold);
    }

    private static Shape Blobs(Pen p, params (float X, float Y, float R)[] circles) =>
        Shape.Union(circles.Select(c => p.Circle(c.X, c.Y, c.R)).ToArray());

    private static void Land(Pen p, Shape shape, Color beach, Color inland)
    {
        // shallow water round the coast, a thin beach, and the land inside it
        p.Fill(shape.Grow(10 * p.S), new Color(1, 1, 1, 0.3f), 4);
        p.Toon(shape, beach, outline: 2.5f, shadow: false, highlight: false);
        p.Fill(shape.Shrink(7 * p.S), inland);
    }

    private static void Vietnam(Pen p)
    {
        // the same pole and cloth as the other flags: red with a yellow star
        p.Toon(p.Line(-40, -44, -40, 48, 7), H("#8A5A34"), outline: 2, shadow: false);
        var cloth = p.Poly(-38, -40, 44, -36, 40, 14, -38, 10);
        p.Toon(cloth, H("#DA251D"), outline: 3.5f, highlight: false);
        p.Fill(p.Star(3, -13, 17, 7), H("#FFDD00"));
    }

    private static void Claimed(Pen p)
    {
        p.Toon(p.Circle(0, 0, 42), Green, outline: 4);
        p.Fill(p.Line(-20, 2, -6, 18, 10).Union(p.Line(-6, 18, 22, -14, 10)), Color.White);
    }
}

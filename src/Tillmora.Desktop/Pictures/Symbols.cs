/*
 * Draws each icon as a stack of flat layers through the Pen it is handed, back to front, so the
 * order of statements decides what covers what. The methods share no state: position and scale
 * travel in the pen, and p.At(x, y, scale) makes a nested one, which is how SeedBag reuses Seed
 * and Basket reuses Fruit. Coordinates are design units around the pen's origin, with y growing
 * downwards. Shape operations such as Rotate, Below and Shrink work in canvas units instead, so
 * their arguments go through p.X, p.Y or p.S first. Fruit finds its drawing by name in the Produce
 * and Animals lists.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// Small drawings the icons are built from, each in a design box of 128 centred on the pen: coin,
/// diamond, seed bag, sun, rain cloud, clock, arrow, padlock, sprout, gear and so on.
/// </summary>
internal static class Symbols
{
    public static void Coin(Pen p)
    {
        p.Toon(p.Circle(0, 0, 44), Gold, outline: 5);
        p.Fill(p.Ring(0, 0, 31, 4), Painter.Darken(Gold, 0.78f));
        p.Fill(p.Star(0, 1, 20, 9, 4), Painter.Darken(Gold, 0.72f));
        p.Gleam(-20, -22, 9, 5);
    }

    public static void Coins(Pen p)
    {
        // The pile grows from the bottom, with centres at y 34, 20 and 6, so each coin overlaps
        // the one below. Just the lowest casts a shadow, or the upper ones would darken the pile
        // itself.
        for (var i = 0; i < 3; i++)
        {
            var y = 34 - (i * 14);
            p.Toon(p.Ellipse(-18, y, 34, 12), Gold, outline: 4, shadow: i == 0, highlight: false);
            p.Fill(p.Ellipse(-18, y - 2, 26, 7), Painter.Lighten(Gold, 0.25f));
        }

        Coin(p.At(18, -8, 0.75f));
    }

    public static void Diamond(Pen p)
    {
        var gem = p.Poly(-44, -14, -24, -38, 24, -38, 44, -14, 0, 42);
        // The Palette prefix is required: inside this class a bare Diamond means this method, not
        // the colour. Seed has the same clash.
        p.Toon(gem, Palette.Diamond, outline: 4.5f, highlight: false);
        p.Fill(p.Poly(-34, -14, -20, -32, -4, -32, -10, -14), new Color(1, 1, 1, 0.55f));
        p.Fill(p.Poly(-10, -10, 36, -10, 0, 34), Painter.Darken(Palette.Diamond, 0.82f));
        p.Fill(p.Line(-40, -14, 40, -14, 2.5f), Painter.Darken(Palette.Diamond, 0.7f));
    }

    public static void Diamonds(Pen p, int count)
    {
        var spots = new (float X, float Y, float S)[] { (0, 0, 1f), (-30, 18, 0.6f), (30, 20, 0.6f), (-12, 34, 0.5f), (16, -28, 0.45f), (-34, -20, 0.4f), (40, -10, 0.42f) };
        // Drawn from the last spot to the first so that the large middle gem ends up on top. The
        // count is capped at the seven spots, and zero or less draws nothing. A count of 3 draws
        // spots 2, 1 and 0 at scales 0.57, 0.57 and 0.95; a single gem gets full scale.
        for (var i = Math.Min(count, spots.Length) - 1; i >= 0; i--)
        {
            var (x, y, s) = spots[i];
            Diamond(p.At(x, y, count == 1 ? 1f : s * 0.95f));
        }
    }

    public static void Seed(Pen p)
    {
        // The triangle's base lies inside the ellipse, so the union is one teardrop with one
        // outline and no seam.
        var body = p.Ellipse(0, 8, 28, 36).Union(p.Poly(-22, -6, 0, -44, 22, -6));
        p.Toon(body, Palette.Seed, outline: 4.5f);
        p.Fill(p.Line(0, -18, 0, 30, 4), Painter.Darken(Palette.Seed, 0.7f));
        p.Gleam(-10, -4, 6, 10, 10, 0.45f);
    }

    /// <summary>A burlap sack of seeds with a seed on its front.</summary>
    public static void SeedBag(Pen p)
    {
        var sack = H("#D9B27A");
        p.Toon(p.Ellipse(0, 14, 44, 38).Union(p.Poly(-24, -20, 24, -20, 14, -36, -14, -36)), sack, outline: 4);
        p.Toon(Shape.Union(p.Leaf(-10, -44, 24, 12, -120), p.Leaf(10, -44, 24, 12, -60), p.Leaf(0, -46, 22, 11, -90)), sack, outline: 3, shadow: false);
        // The tie goes on after the sack and its ruffle to hide where they meet.
        p.Fill(p.Line(-20, -24, 20, -24, 6), H("#8A5A34"));
        Seed(p.At(0, 16, 0.5f));
    }

    public static void Sun(Pen p)
    {
        for (var i = 0; i < 10; i++)
        {
            // Ten rays, 36 degrees apart. Each has its tip at radius 58 and its base corners at
            // radius 34, 12 degrees to either side, which leaves 12 degrees free between
            // neighbours. The bases sit inside the disc of radius 36 drawn afterwards, so that
            // disc must stay the larger.
            var a = i * 36f;
            var (s, c) = MathF.SinCos(a * MathF.PI / 180);
            var (s1, c1) = MathF.SinCos((a + 12) * MathF.PI / 180);
            var (s2, c2) = MathF.SinCos((a - 12) * MathF.PI / 180);
            p.Toon(p.Poly(c * 58, s * 58, c1 * 34, s1 * 34, c2 * 34, s2 * 34), H("#FFB52E"), outline: 2.5f, shadow: false, highlight: false);
        }

        p.Toon(p.Circle(0, 0, 36), H("#FFD23F"), outline: 4.5f);
        p.Gleam(-14, -14, 10, 6);
    }

    public static void Cloud(Pen p, Color colour)
    {
        p.Toon(p.Cloud(-52, -34, 104, 64), colour, outline: 4.5f);
    }

    public static void RainCloud(Pen p)
    {
        // The drops come first so that the cloud covers their tops.
        foreach (var (x, y) in new[] { (-26f, 42f), (0f, 52f), (26f, 42f) })
        {
            p.Toon(p.Drop(x, y, 7), H("#4FB6F2"), outline: 2, shadow: false);
        }

        Cloud(p.At(0, -14), H("#B8C8DA"));
    }

    public static void Rainbow(Pen p)
    {
        var colours = new[] { "#F0474F", "#F7923A", "#FFD23F", "#5CC43F", "#3C9BE8", "#8E4FC9" };
        for (var i = 0; i < colours.Length; i++)
        {
            // Radii step down by 8 (54, 46, ... 14) while the bands are 8.5 wide, so neighbours
            // overlap slightly and no gap shows between colours. 180 to 360 degrees is the upper
            // half, since y grows downwards.
            p.Fill(p.Arc(0, 30, 54 - (i * 8), 8.5f, 180, 360), H(colours[i]));
        }

        p.Toon(p.Cloud(-62, 10, 40, 30), Color.White, outline: 3);
        p.Toon(p.Cloud(22, 10, 40, 30), Color.White, outline: 3);
    }

    public static void Clock(Pen p)
    {
        // No outline here, because the blue ring drawn next forms the rim.
        p.Toon(p.Circle(0, 0, 44), H("#FFFFFF"), outline: 0, highlight: false);
        p.Fill(p.Ring(0, 0, 40, 10), H("#3C9BE8"));
        p.Fill(p.Ring(0, 0, 40, 4).Move(0, 0), Painter.Darken(H("#3C9BE8"), 0.7f));
        for (var i = 0; i < 12; i++)
        {
            // Marks stand 30 degrees apart, starting at three o'clock; each third one (3, 6, 9 and
            // 12 o'clock) is larger.
            var (s, c) = MathF.SinCos(i * MathF.PI / 6);
            p.Fill(p.Circle(c * 28, s * 28, i % 3 == 0 ? 3.2f : 2), Ink);
        }

        p.Fill(p.Line(0, 0, 0, -24, 5).Union(p.Line(0, 0, 16, 8, 5)), Ink);
        p.Fill(p.Circle(0, 0, 5), Red);
    }

    public static void Hourglass(Pen p)
    {
        var wood = Palette.Wood;
        p.Toon(p.Poly(-28, -40, 28, -40, 4, 0, 28, 40, -28, 40, -4, 0), H("#DDF3FF"), outline: 3.5f);
        p.Fill(p.Poly(-18, -24, 18, -24, 2, -4, -2, -4), H("#F2C15A"));
        p.Fill(p.Poly(-22, 36, 22, 36, 0, 16), H("#F2C15A"));
        p.Toon(p.BoxAt(0, -44, 72, 12, 5), wood, outline: 3);
        p.Toon(p.BoxAt(0, 44, 72, 12, 5), wood, outline: 3);
    }

    /// <summary>A fat arrow pointing up (or down when the pen is flipped by the caller's angle).</summary>
    public static void Arrow(Pen p, Color colour, float degrees = 0)
    {
        // Rotate takes its pivot in canvas units, so the pen's origin is converted with p.X(0) and
        // p.Y(0). A plain 0, 0 would swing the arrow round the canvas origin.
        var arrow = p.Poly(0, -40, 34, -2, 14, -2, 14, 36, -14, 36, -14, -2, -34, -2).Rotate(degrees, p.X(0), p.Y(0));
        p.Toon(arrow, colour, outline: 4);
    }

    public static void UpArrow(Pen p) => Arrow(p, Green);

    public static void DownArrow(Pen p) => Arrow(p, Red, 180);

    public static void Padlock(Pen p, bool open)
    {
        // Opening shifts the arc 14 to the right: its right end moves from 22 to 36 and keeps its
        // leg, while the left end, now at -8, gets none and hangs free above the body. The legs
        // reach down to y 0 and the body's top is at -6, so the body, drawn later, hides their
        // ends.
        var shackle = p.Arc(open ? 14 : 0, -14, 22, 10, 180, 360).Union(p.Line(open ? 36 : 22, -14, open ? 36 : 22, 0, 10));
        if (!open)
        {
            shackle = shackle.Union(p.Line(-22, -14, -22, 0, 10));
        }

        p.Toon(shackle, H("#B8C0C8"), outline: 3, shadow: false);
        p.Toon(p.BoxAt(0, 20, 70, 52, 10), Gold, outline: 4);
        p.Fill(p.Circle(0, 14, 7).Union(p.Line(0, 14, 0, 30, 6)), Painter.Darken(Gold, 0.5f));
    }

    public static void Sprout(Pen p)
    {
        // Cutting the ellipse at y 26 and adding a box from the same height gives the soil a flat
        // top and a rounded underside.
        p.Toon(p.Ellipse(0, 34, 40, 14).Intersect(Shape.Below(p.Y(26))).Union(p.Box(-40, 26, 80, 16, 6)), Palette.Soil, outline: 4);
        p.Toon(p.Line(0, 30, 0, -10, 7), Palette.DarkLeaf, outline: 2, shadow: false, highlight: false);
        p.Toon(p.Leaf(-20, -18, 46, 24, -150), Palette.Leaf, outline: 3);
        p.Toon(p.Leaf(20, -26, 50, 26, -30), Palette.Leaf, outline: 3);
    }

    public static void Gear(Pen p, Color colour)
    {
        var teeth = new List<Shape> { p.Circle(0, 0, 32) };
        for (var i = 0; i < 8; i++)
        {
            // A tooth spans y -46 to -26, reaching inside the body's radius of 32, so the union
            // has no gaps. It stops short of the hole's radius of 12, which is cut out last.
            teeth.Add(p.BoxAt(0, -36, 18, 20, 4).Rotate(i * 45, p.X(0), p.Y(0)));
        }

        p.Toon(Shape.Union(teeth.ToArray()).Subtract(p.Circle(0, 0, 12)), colour, outline: 4);
    }

    public static void Basket(Pen p)
    {
        // The fruit is drawn before the basket, whose front then hides the lower parts.
        Fruit(p.At(-20, -18, 0.42f), "crop_tomato");
        Fruit(p.At(16, -22, 0.42f), "crop_orange");
        Fruit(p.At(-2, -30, 0.4f), "crop_grape");
        var basket = p.Poly(-48, -6, 48, -6, 36, 40, -36, 40);
        p.Toon(basket, H("#C98A4B"), outline: 4);
        for (var i = 0; i < 3; i++)
        {
            // The lines are longer than the tapering basket is wide lower down, so they are
            // clipped to its shape.
            p.Fill(p.Line(-44, 6 + (i * 12), 44, 6 + (i * 12), 3).Intersect(basket), H("#9A6434"));
        }

        p.Toon(p.BoxAt(0, -6, 104, 12, 6), H("#B07840"), outline: 3, shadow: false);
    }

    public static void LevelStar(Pen p)
    {
        p.Toon(p.Star(0, 2, 48, 24, 5), H("#FFC93C"), outline: 4.5f);
        p.Fill(p.Star(0, 4, 28, 14, 5), H("#FFE27A"));
        p.Toon(p.BoxAt(0, 40, 60, 20, 8), H("#3C9BE8"), outline: 3, shadow: false);
        p.Fill(p.Poly(-12, 34, -4, 34, 0, 42, 4, 34, 12, 34, 0, 48), Color.White);
    }

    /// <summary>A crop card: a framed picture of a tomato on a blue card.</summary>
    public static void Card(Pen p, string crop = "crop_strawberry", Color? frame = null)
    {
        var colour = frame ?? H("#3C9BE8");
        p.Toon(p.BoxAt(0, 0, 72, 96, 12).Rotate(-8, p.X(0), p.Y(0)), colour, outline: 4);
        // Uses the same angle and pivot as the card behind it; change both together or the window
        // sits askew in its frame.
        p.Fill(p.BoxAt(0, -6, 56, 62, 8).Rotate(-8, p.X(0), p.Y(0)), H("#FFF7E6"));
        // The name needs its "crop_" prefix. One that Fruit can't find leaves the window blank.
        Fruit(p.At(-2, -6, 0.42f), crop);
        p.Fill(p.Star(4, 36, 8, 3.5f).Union(p.Star(-14, 38, 6, 2.5f)).Union(p.Star(20, 34, 6, 2.5f)), Gold);
    }

    public static void Gift(Pen p)
    {
        p.Toon(p.BoxAt(0, 14, 84, 56, 6), H("#E8473C"), outline: 4);
        p.Toon(p.BoxAt(0, -18, 96, 20, 6), H("#F25F54"), outline: 4);
        // Runs from the lid's top at y -28 to the box's bottom at y 42, so it has to change with
        // them.
        p.Fill(p.Box(-8, -28, 16, 70), Gold);
        p.Toon(p.Ellipse(-16, -36, 16, 10, 20).Union(p.Ellipse(16, -36, 16, 10, -20)), Gold, outline: 3, shadow: false);
    }

    public static void Chest(Pen p, Color wood)
    {
        p.Toon(p.Box(-52, -8, 104, 50, 6), wood, outline: 4);
        // The upper half of an ellipse forms the lid, and the strip joined to it overlaps the
        // body's top edge at y -8 to cover the seam.
        p.Toon(p.Ellipse(0, -8, 52, 28).Intersect(Shape.Above(p.Y(-8))).Union(p.Box(-52, -14, 104, 8)), Painter.Lighten(wood, 0.15f), outline: 4);
        foreach (var x in new[] { -36f, 36f })
        {
            p.Fill(p.Box(x - 5, -36, 10, 78), H("#E0B040"));
        }

        p.Toon(p.BoxAt(0, -4, 20, 22, 4), Gold, outline: 2.5f, shadow: false);
        p.Fill(p.Circle(0, -6, 3), Ink);
    }

    public static void Trophy(Pen p)
    {
        // The handles are full rings; the cup drawn over them hides their inner halves.
        p.Fill(p.Ring(-36, -18, 16, 7).Union(p.Ring(36, -18, 16, 7)), Painter.Darken(Gold, 0.8f));
        p.Toon(p.Ellipse(0, -22, 36, 34).Intersect(Shape.Below(p.Y(-40))).Union(p.Box(-36, -40, 72, 10)), Gold, outline: 4);
        p.Toon(p.BoxAt(0, 22, 14, 24), Gold, outline: 3, shadow: false);
        p.Toon(p.BoxAt(0, 40, 56, 16, 4), H("#A0663A"), outline: 3);
        p.Fill(p.Star(0, -18, 13, 6), Painter.Lighten(Gold, 0.5f));
    }

    public static void Share(Pen p)
    {
        // The links end at the centres of the three discs, which are drawn afterwards and cover
        // the ends.
        p.Fill(p.Line(-22, 0, 22, -26, 7).Union(p.Line(-22, 0, 22, 26, 7)), H("#FFFFFF"));
        foreach (var (x, y) in new[] { (-22f, 0f), (22f, -26f), (22f, 26f) })
        {
            p.Toon(p.Circle(x, y, 14), H("#FFFFFF"), outline: 3, shadow: false, highlight: false);
        }
    }

    public static void Paw(Pen p, Color colour)
    {
        p.Toon(p.Ellipse(0, 14, 24, 20), colour, outline: 3);
        foreach (var (x, y) in new[] { (-26f, -8f), (-10f, -24f), (10f, -24f), (26f, -8f) })
        {
            p.Toon(p.Ellipse(x, y, 9, 11), colour, outline: 3, shadow: false);
        }
    }

    public static void Lightning(Pen p) =>
        p.Toon(p.Poly(8, -44, -24, 6, -2, 6, -10, 44, 24, -8, 2, -8), H("#FFD23F"), outline: 3.5f);

    public static void Tag(Pen p)
    {
        var tag = p.Poly(-40, -10, -14, -38, 40, -38, 40, 18, -14, 18).Rotate(-30, p.X(0), p.Y(0));
        // The hole is cut after the turn, so its centre is given in the upright frame. Changing
        // the tag's angle does not carry the hole along.
        p.Toon(tag.Subtract(p.Circle(-18, 2, 6)), H("#F2B33A"), outline: 4);
        p.Fill(p.Line(4, -16, 26, -24, 5).Rotate(-30, p.X(0), p.Y(0)), H("#A8683A"));
    }

    public static void Crates(Pen p)
    {
        // The lower two crates span y 2 to 42 and the upper one -38 to 2, so it rests exactly on
        // them.
        foreach (var (x, y) in new[] { (-24f, 22f), (24f, 22f), (0f, -18f) })
        {
            p.Toon(p.BoxAt(x, y, 46, 40, 4), Palette.Wood, outline: 3.5f);
            p.Fill(p.Line(x - 18, y - 14, x + 18, y + 14, 4).Union(p.Line(x - 18, y + 14, x + 18, y - 14, 4)), Painter.Darken(Palette.Wood, 0.75f));
        }
    }

    public static void Plus(Pen p) =>
        p.Toon(p.BoxAt(0, 0, 56, 18, 6).Union(p.BoxAt(0, 0, 18, 56, 6)), Green, outline: 4);

    public static void Times2(Pen p)
    {
        p.Toon(p.BoxAt(0, 0, 78, 48, 22), Red, outline: 4);
        p.Fill(p.Line(-24, -10, -10, 10, 6).Union(p.Line(-24, 10, -10, -10, 6)), Color.White);
        // The digit 2 is an arc running 20 degrees past the right-hand side, a diagonal down to
        // the left and a base line.
        p.Fill(p.Arc(12, -4, 9, 6, 180, 380).Union(p.Line(19, 0, 4, 14, 6)).Union(p.Line(4, 14, 24, 14, 6)), Color.White);
    }

    public static void Xp(Pen p)
    {
        p.Toon(p.Star(0, 0, 48, 28, 8), H("#9B59D9"), outline: 4.5f);
        var w = Color.White;

        // the letters X and P in strokes
        p.Fill(p.Line(-20, -12, -6, 12, 5.5f).Union(p.Line(-20, 12, -6, -12, 5.5f)), w);
        // The bowl of the P is the right half of a circle, 270 to 450 degrees, with ends at y -12
        // and 2. The two short lines join those ends to the stem.
        p.Fill(p.Line(6, -12, 6, 12, 5.5f).Union(p.Arc(10, -5, 7, 5.5f, 270, 450)).Union(p.Line(6, -12, 10, -12, 5.5f)).Union(p.Line(6, 2, 10, 2, 5.5f)), w);
    }

    /// <summary>Draws one of the crop icons at this pen.</summary>
    public static void Fruit(Pen p, string cropIcon)
    {
        // Compares "crop_" plus each id with the name, so "crop_grape" finds the id "grape".
        // Produce is searched before Animals and the first match wins. An unknown name draws
        // nothing and raises no error.
        foreach (var (id, icon, _) in Produce.All)
        {
            if ("crop_" + id == cropIcon)
            {
                icon(p);
                return;
            }
        }

        foreach (var (id, face, _) in Animals.All)
        {
            if ("crop_" + id == cropIcon)
            {
                face(p);
                return;
            }
        }
    }

    /// <summary>A little flag in three bands or with a disc, for the country events.</summary>
    public static void Flag(Pen p, string country)
    {
        p.Toon(p.Line(-40, -44, -40, 48, 7), H("#8A5A34"), outline: 2, shadow: false);
        var cloth = p.Poly(-38, -40, 44, -36, 40, 14, -38, 10);
        p.Toon(cloth, Color.White, outline: 3.5f, highlight: false);
        // The bands are clipped to this smaller cloth to keep them off the outline. Shrink works
        // in canvas units, hence the factor p.S. The cloth is already white, so the cases below
        // paint just the other colours, and an unknown country stays plain white.
        var inner = cloth.Shrink(3 * p.S);
        switch (country)
        {
            case "usa":
                // Stripes start at y -36, -23, -10 and 3, each 6.5 tall with 6.5 of white between.
                // The blue corner must follow, as it covers their left ends.
                for (var i = 0; i < 4; i++)
                {
                    p.Fill(p.Box(-40, -36 + (i * 13), 90, 6.5f).Intersect(inner), Red);
                }

                p.Fill(p.Box(-40, -42, 36, 28).Intersect(inner), H("#2C4E9A"));
                p.Fill(p.Star(-22, -26, 7, 3), Color.White);
                break;
            case "russia":
                p.Fill(p.Box(-40, -12, 90, 14).Intersect(inner), H("#2C5EBA"));
                // Starts 2 above the blue band's lower edge, so no white shows between them.
                p.Fill(p.Box(-40, 0, 90, 20).Intersect(inner), Red);
                break;
            case "japan":
                p.Fill(p.Circle(2, -13, 14).Intersect(inner), H("#D8262C"));
                break;
            case "italy":
                p.Fill(p.Box(-40, -44, 28, 60).Intersect(inner), H("#2E9A48"));
                p.Fill(p.Box(14, -44, 36, 60).Intersect(inner), H("#D8262C"));
                break;
        }
    }
}

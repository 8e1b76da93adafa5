/*
 * Draws the farm's animals and two pets from simple shapes and registers the drawings by name in a
 * picture library. Register is the way in: it goes through All for the farm animals and calls
 * RegisterPet for the pets. A face is drawn around the pen's origin, so one method serves as the
 * icon and, through a moved and scaled pen, as the figure's head. FourLegs and Bird hold bodies
 * that more than one animal shares. Shapes are painted back to front with y growing downward, so
 * the order of calls decides what covers what.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The farm animals and pets: a face for each (its crop icon or pet icon; design box 128) and a whole
/// figure standing on its plot (design box 256). Pets also have a few animation frames.
/// </summary>
internal static class Animals
{
    /// <summary>Frames of a pet's figure: "pet_x_anim" is the first, "pet_x_anim_1" and on the rest.</summary>
    public const int PetFrames = 4;

    /// <summary>
    /// Id becomes part of the picture names: cow gives crop_cow and plant_cow. The lambdas fix the
    /// options of FourLegs for one animal; the chicken, duck, bee and sheep have body methods of
    /// their own, and the bee's is a hive.
    /// </summary>
    public static readonly (string Id, Action<Pen> Face, Action<Pen> Body)[] All =
    {
        ("chicken", ChickenFace, ChickenBody),
        ("duck", DuckFace, DuckBody),
        ("bee", BeeFace, BeeHive),
        ("pig", PigFace, p => FourLegs(p, H("#F7A8B8"), PigFace, tail: PigTail)),
        ("goat", GoatFace, p => FourLegs(p, H("#EFE6D2"), GoatFace, slim: true)),
        ("cow", CowFace, p => FourLegs(p, H("#FAFAF6"), CowFace, spots: Ink)),
        ("sheep", SheepFace, SheepBody),
        ("horse", HorseFace, p => FourLegs(p, H("#A8693A"), HorseFace, slim: true, tall: true, mane: H("#4A2E1C"))),
        ("buffalo", BuffaloFace, p => FourLegs(p, H("#5E6670"), BuffaloFace, mud: true)),
    };

    public static void Register(PictureLibrary lib)
    {
        foreach (var (id, face, body) in All)
        {
            // The number given to Centred is the design box that the drawing's coordinates are
            // written for, 128 for a face and 256 for a figure; it is separate from the picture's
            // registered size.
            lib.Register("crop_" + id, Produce.IconSize, Produce.IconSize, p => face(Pen.Centred(p, 128)));
            lib.Register("plant_" + id, Produce.PlantSide, Produce.PlantSide, p => body(Pen.Centred(p, 256)));
        }

        RegisterPet(lib, "pet_duke", DogFace, Dog);
        RegisterPet(lib, "pet_sadie", CatFace, Cat);
    }

    private static void RegisterPet(PictureLibrary lib, string name, Action<Pen> face, Action<Pen, int> figure)
    {
        lib.Register(name, 128, 128, p => face(Pen.Centred(p, 128)));
        for (var f = 0; f < PetFrames; f++)
        {
            // A for loop has one f for all its passes. Without this copy the lambdas would share
            // it, and any of them run after the loop would draw frame 4.
            var frame = f;
            lib.Register(f == 0 ? name + "_anim" : $"{name}_anim_{f}", 160, 160, p => figure(Pen.Centred(p, 256), frame));
        }
    }

    // ---- faces ----

    private static void ChickenFace(Pen p)
    {
        var red = H("#E8382F");
        // The comb's circles are joined first, so they get one outline and no lines where they
        // overlap. The head comes next and hides the comb's lower edge.
        p.Toon(Shape.Union(p.Circle(-14, -36, 11), p.Circle(0, -44, 12), p.Circle(14, -36, 11)), red, outline: 3);
        p.Toon(p.Circle(0, 4, 40), H("#FFFFFF"), outline: 4);
        p.Eyes(0, -4, 30, 5);
        // The wattle is a drop turned upside down about (0, 34). Rotate and Move work in the
        // picture's coordinates, so the pivot goes through X and Y and the distance is multiplied
        // by S.
        p.Toon(p.Drop(0, 34, 7).Rotate(180, p.X(0), p.Y(34)).Move(0, -4 * p.S), red, outline: 2, shadow: false);
        p.Toon(p.Poly(-10, 10, 10, 10, 0, 24), H("#FFB22E"), outline: 2, shadow: false);
        p.Cheeks(0, 12, 48, 6);
    }

    private static void DuckFace(Pen p)
    {
        p.Toon(p.Leaf(-4, -44, 24, 9, -110).Union(p.Leaf(6, -44, 22, 8, -70)), H("#FFD84A"), outline: 2, shadow: false);
        p.Toon(p.Circle(0, 2, 40), H("#FFE066"), outline: 4);
        p.Eyes(0, -8, 30, 5);
        p.Toon(p.Ellipse(0, 18, 26, 11), H("#FF9A2A"), outline: 3, shadow: false);
        p.Fill(p.Line(-16, 18, 16, 18, 2), H("#D9701A"));
        p.Cheeks(0, 6, 56, 6);
    }

    /// <summary>
    /// Draws a whole bee, not just a head, so BeeHive can reuse it for the bees around the hive.
    /// </summary>
    private static void BeeFace(Pen p)
    {
        var wing = new Color(0.85f, 0.95f, 1f, 0.8f);
        p.Toon(p.Ellipse(-6, -30, 18, 26, -20), wing, outline: 2, shadow: false);
        p.Toon(p.Ellipse(16, -28, 16, 24, 20), wing, outline: 2, shadow: false);
        var body = p.Ellipse(8, 10, 42, 30);
        p.Fill(p.Poly(48, 6, 62, 12, 48, 18), Ink);
        p.Toon(body, H("#FFCF2E"), outline: 4);
        foreach (var x in new[] { 2f, 24f })
        {
            // The stripes run from y -24 to 46, past the body's -20 to 40, and the intersection
            // cuts them to its curve. Shrinking the body by 3 units keeps them off the outline.
            p.Fill(p.Box(x, -24, 10, 70).Intersect(body.Shrink(3 * p.S)), Ink);
        }

        p.Toon(p.Circle(-34, 6, 22), H("#3A2A22"), outline: 3);
        p.Fill(p.Line(-40, -14, -50, -36, 2.5f).Union(p.Line(-30, -14, -26, -38, 2.5f)), Ink);
        p.Fill(p.Circle(-50, -36, 4).Union(p.Circle(-26, -38, 4)), Ink);
        p.Fill(p.Circle(-40, 2, 5).Union(p.Circle(-26, 2, 5)), Color.White);
        p.Fill(p.Circle(-40, 3, 2.5f).Union(p.Circle(-26, 3, 2.5f)), Ink);
        p.Fill(p.Arc(-33, 10, 7, 2.5f, 20, 160), Color.White);
    }

    private static void PigFace(Pen p)
    {
        var pink = H("#F7A8B8");
        p.Toon(p.Poly(-40, -14, -34, -48, -10, -34).Union(p.Poly(40, -14, 34, -48, 10, -34)), Painter.Darken(pink, 0.9f), outline: 3);
        p.Toon(p.Ellipse(0, 4, 44, 40), pink, outline: 4);
        p.Eyes(0, -8, 36, 5);
        p.Toon(p.Ellipse(0, 18, 18, 13), H("#F48AA0"), outline: 3, shadow: false, highlight: false);
        p.Fill(p.Ellipse(-6, 18, 3, 5).Union(p.Ellipse(6, 18, 3, 5)), H("#B85A6E"));
        p.Cheeks(0, 14, 60, 6);
    }

    private static void GoatFace(Pen p)
    {
        var horn = H("#9A8A74");
        p.Toon(p.Arc(-30, -30, 22, 9, 180, 300).Union(p.Arc(30, -30, 22, 9, 240, 360)), horn, outline: 2.5f, shadow: false);
        p.Toon(p.Leaf(-40, -6, 36, 14, 165).Union(p.Leaf(40, -6, 36, 14, 15)), H("#D9CCB0"), outline: 3);
        p.Toon(p.Poly(-10, 40, 10, 40, 0, 62), H("#D9CCB0"), outline: 2.5f, shadow: false);
        p.Toon(p.Ellipse(0, 4, 28, 40), H("#EFE6D2"), outline: 4);
        p.Eyes(0, -10, 28, 4.5f);
        p.Fill(p.Ellipse(0, 26, 14, 9), H("#D9A99A"));
        p.Fill(p.Ellipse(-5, 25, 2.5f, 3).Union(p.Ellipse(5, 25, 2.5f, 3)), H("#8A5A4A"));
    }

    private static void CowFace(Pen p)
    {
        p.Toon(p.Leaf(-30, -40, 24, 10, -130).Union(p.Leaf(30, -40, 24, 10, -50)), H("#E8DCC0"), outline: 2.5f, shadow: false);
        p.Toon(p.Leaf(-44, -18, 32, 16, 170).Union(p.Leaf(44, -18, 32, 16, 10)), H("#F2F2EC"), outline: 3);
        var face = p.Ellipse(0, 0, 38, 42);
        p.Toon(face, H("#FAFAF6"), outline: 4);
        p.Fill(p.Ellipse(-18, -16, 18, 16, 20).Intersect(face.Shrink(3 * p.S)), Ink);
        p.Fill(p.Ellipse(24, 6, 10, 12).Intersect(face.Shrink(3 * p.S)), Ink);
        p.Eyes(0, -10, 30, 4.5f);
        // The left eye, half the spacing of 30 from the middle, lies on the dark patch; the white
        // dot keeps it visible.
        p.Fill(p.Circle(-15, -11, 2), Color.White);
        p.Toon(p.Ellipse(0, 24, 30, 17), H("#F7B5C0"), outline: 3, shadow: false);
        p.Fill(p.Ellipse(-10, 24, 3.5f, 5).Union(p.Ellipse(10, 24, 3.5f, 5)), H("#B85A6E"));
    }

    private static void SheepFace(Pen p)
    {
        var wool = Shape.Union(
            p.Circle(-28, -24, 20), p.Circle(0, -34, 22), p.Circle(28, -24, 20),
            p.Circle(-38, 4, 18), p.Circle(38, 4, 18), p.Circle(-26, 28, 18), p.Circle(26, 28, 18), p.Circle(0, 36, 18));
        p.Toon(wool, H("#FFFBF0"), outline: 4);
        p.Toon(p.Leaf(-34, -4, 26, 11, 170).Union(p.Leaf(34, -4, 26, 11, 10)), H("#4A4450"), outline: 2, shadow: false);
        p.Toon(p.Ellipse(0, 4, 22, 28), H("#5A5260"), outline: 3);
        p.Toon(Shape.Union(p.Circle(-10, -22, 10), p.Circle(6, -26, 11), p.Circle(16, -18, 9)), H("#FFFBF0"), outline: 2.5f, shadow: false);
        p.Fill(p.Circle(-9, 0, 5).Union(p.Circle(9, 0, 5)), Color.White);
        p.Fill(p.Circle(-8, 1, 2.6f).Union(p.Circle(10, 1, 2.6f)), Ink);
        p.Fill(p.Arc(0, 16, 6, 2, 20, 160), H("#2A2430"));
    }

    private static void HorseFace(Pen p)
    {
        var brown = H("#A8693A");
        p.Toon(p.Poly(-22, -24, -28, -54, -8, -34).Union(p.Poly(22, -24, 28, -54, 8, -34)), brown, outline: 3);
        // BoxAt is given the centre of the box, where Box takes a corner. The radius of 25 is half
        // the width of 50, so the head's ends are fully round.
        p.Toon(p.BoxAt(0, 2, 50, 86, 25), brown, outline: 4);
        p.Fill(p.Poly(-4, -38, 4, -38, 6, 16, -6, 16), H("#FFF3E0"));
        p.Toon(p.Ellipse(0, 30, 22, 16), H("#D9A57A"), outline: 3, shadow: false);
        p.Fill(p.Ellipse(-8, 32, 3, 4).Union(p.Ellipse(8, 32, 3, 4)), H("#6B3E20"));
        p.Toon(Shape.Union(p.Leaf(-6, -38, 30, 12, -60), p.Leaf(8, -40, 28, 11, -110), p.Leaf(0, -30, 24, 10, -80)), H("#4A2E1C"), outline: 2, shadow: false);
        p.Eyes(0, -8, 34, 4.5f);
    }

    private static void BuffaloFace(Pen p)
    {
        var horn = H("#E6DCC8");
        // Mirroring turns an angle a into 180 - a, so the left horn's 170 to 275 becomes -95 to
        // 10. A full turn is added to both ends, which gives 265 to 370 and keeps the start below
        // the end.
        p.Toon(p.Arc(-38, -6, 30, 11, 170, 275).Union(p.Arc(38, -6, 30, 11, 265, 370)), horn, outline: 3);
        p.Toon(p.Leaf(-40, 2, 26, 12, 160).Union(p.Leaf(40, 2, 26, 12, 20)), H("#4E555E"), outline: 3, shadow: false);
        p.Toon(p.Ellipse(0, 8, 34, 38), H("#5E6670"), outline: 4);
        p.Fill(p.Ellipse(0, -22, 16, 8), H("#4A5058"));
        p.Eyes(0, -4, 32, 4.5f);
        p.Toon(p.Ellipse(0, 28, 24, 15), H("#8A929C"), outline: 3, shadow: false);
        p.Fill(p.Ellipse(-8, 28, 3, 4.5f).Union(p.Ellipse(8, 28, 3, 4.5f)), H("#2E3238"));
    }

    // ---- bodies ----

    private static void PigTail(Pen p, float x, float y) =>
        p.Fill(p.Ring(x + 8, y, 8, 3.5f).Subtract(p.Wedge(x + 8, y, 12, 150, 210)), H("#E8899E"));

    /// <summary>A four-legged animal facing left: body, legs, tail, its face as the head.</summary>
    private static void FourLegs(
        Pen p,
        Color coat,
        Action<Pen> face,
        bool slim = false,
        bool tall = false,
        Color? spots = null,
        Color? mane = null,
        bool mud = false,
        Action<Pen, float, float>? tail = null)
    {
        // A tall animal has longer legs and a higher body. Its legs end at 40 + 62 = 102 and the
        // others' at 50 + 48 = 98, so both kinds stand close to the shadow's middle at 104.
        var legTop = tall ? 40 : 50;
        var legLen = tall ? 62 : 48;
        var bodyY = tall ? 20 : 34;
        p.GroundShadow(10, 104, 96, 14);
        if (mud)
        {
            p.Fill(p.Ellipse(10, 100, 100, 16), H("#7A5230").WithAlpha(0.75f));
        }

        var leg = Painter.Darken(coat, 0.88f);
        foreach (var x in new[] { -40f, -16f, 36f, 60f })
        {
            // The legs at -16 and 60 are darkened a second time, which sets them apart as the far
            // pair. The test matches the exact values in the array above, so a leg moved there
            // must be changed here too.
            p.Toon(p.Box(x - 9, legTop, 18, legLen, 8), x is -16 or 60 ? Painter.Darken(leg, 0.9f) : leg, outline: 3, shadow: false);
            p.Fill(p.Box(x - 9, legTop + legLen - 10, 18, 10, 4), Painter.Darken(coat, 0.45f));
        }

        if (tail is not null)
        {
            // With the pig's bodyY of 34, PigTail gets the point (86, 26) and draws its open ring
            // around a centre 8 units to the right.
            tail(p, 86, bodyY - 8);
        }
        else
        {
            // An animal without its own tail drawing gets a plain line, in the mane's colour if it
            // has one, as the horse does.
            p.Toon(p.Line(84, bodyY - 14, 100, bodyY + 30, 7), mane ?? Painter.Darken(coat, 0.7f), outline: 2, shadow: false);
        }

        var body = p.Ellipse(16, bodyY, slim ? 72 : 78, slim ? 36 : 44);
        p.Toon(body, coat, outline: 4);
        if (spots is { } s)
        {
            foreach (var (x, y, r) in new[] { (30f, 20f, 16f), (60f, 44f, 11f), (-8f, 52f, 10f), (2f, 14f, 8f) })
            {
                // The patches have fixed places and do not follow bodyY, so on a tall animal,
                // whose body is 14 units higher, they would sit lower on the coat. The cut keeps
                // them inside the outline.
                p.Fill(p.Ellipse(x, y, r * 1.3f, r, 15).Intersect(body.Shrink(3 * p.S)), s);
            }
        }

        if (mane is { } m)
        {
            p.Toon(p.Poly(-40, bodyY - 30, -20, bodyY - 38, -62, -60, -74, -40), m, outline: 2.5f, shadow: false);
        }

        // The head comes last so that it lies over the body and the mane. At 0.68 the pig's face,
        // 88 units wide, shrinks to about 60.
        face(p.At(-60, tall ? -42 : -20, tall ? 0.72f : 0.68f));
    }

    /// <summary>
    /// The body shared by the chicken and the duck, facing left. It paints no ground, so the caller
    /// does that first, and the caller's pen places the whole bird.
    /// </summary>
    private static void Bird(Pen p, Color body, Color wing, Action<Pen> face, Color feet)
    {
        p.Fill(p.Line(-4, 60, -8, 92, 4).Union(p.Line(16, 60, 18, 92, 4)), feet);
        p.Fill(p.Line(-8, 92, -18, 96, 4).Union(p.Line(18, 92, 8, 96, 4)), feet);
        p.Toon(p.Poly(50, 10, 80, -20, 74, 30), Painter.Darken(body, 0.95f), outline: 3, shadow: false);
        p.Toon(p.Ellipse(10, 30, 56, 40), body, outline: 4);
        p.Toon(p.Ellipse(24, 30, 30, 20, 20), wing, outline: 3, shadow: false);
        p.Fill(p.Line(14, 30, 42, 38, 2.5f).Union(p.Line(18, 22, 44, 30, 2.5f)), Painter.Darken(wing, 0.8f));
        face(p.At(-30, -28, 0.62f));
    }

    private static void ChickenBody(Pen p)
    {
        p.GroundShadow(0, 100, 96, 14);
        p.Toon(p.Ellipse(-70, 86, 20, 14), H("#C98A4B"), outline: 3);
        p.Toon(p.Ellipse(-70, 80, 12, 15), H("#FFF3DE"), outline: 2.5f);
        // The bird stands between the eggs: the nest on the left is painted before it and the egg
        // on the right after it.
        Bird(p.At(12, 0), Color.White, H("#F2ECE4"), ChickenFace, H("#FFB22E"));
        p.Toon(p.Ellipse(84, 92, 10, 13), H("#FFF3DE"), outline: 2.5f);
    }

    private static void DuckBody(Pen p)
    {
        p.Fill(p.Ellipse(0, 98, 112, 18), H("#7FC6E8").WithAlpha(0.8f));
        p.Fill(p.Ellipse(-30, 94, 40, 4), new Color(1, 1, 1, 0.4f));
        Bird(p.At(6, 4), H("#FFE066"), H("#FFD23A"), DuckFace, H("#FF9A2A"));
        // The duckling has a pen of its own at 0.45 scale. Its body and head are both placed
        // through that pen, so changing this line moves or resizes them together.
        var small = p.At(84, 70, 0.45f);
        small.Toon(small.Ellipse(10, 30, 50, 34), H("#FFE066"), outline: 4);
        DuckFace(small.At(-30, -18, 0.62f));
    }

    private static void BeeHive(Pen p)
    {
        p.GroundShadow(0, 104, 80, 12);
        p.Toon(p.Box(-12, -10, 24, 120, 4), H("#A97A4A"), outline: 3);
        // Five flat ellipses, narrower toward the top, are joined into one shape so that the hive
        // gets a single outline.
        var hive = Shape.Union(p.Ellipse(0, 54, 62, 22), p.Ellipse(0, 24, 54, 22), p.Ellipse(0, -4, 44, 20), p.Ellipse(0, -30, 32, 16), p.Ellipse(0, -50, 18, 10));
        p.Toon(hive, H("#F2B33A"), outline: 4);
        foreach (var y in new[] { 40f, 12f, -18f, -42f })
        {
            p.Fill(p.Line(-60, y, 60, y, 3).Intersect(hive.Shrink(3 * p.S)), H("#C9862A"));
        }

        p.Fill(p.Ellipse(0, 58, 14, 10), Ink);
        p.Toon(p.Drop(-30, 90, 8).Rotate(180, p.X(-30), p.Y(90)).Move(0, -8 * p.S), H("#FFB22E"), outline: 2, shadow: false);
        BeeFace(p.At(-76, -60, 0.42f));
        BeeFace(p.At(80, -20, 0.38f));
        BeeFace(p.At(70, -86, 0.32f));
    }

    private static void SheepBody(Pen p)
    {
        p.GroundShadow(10, 104, 96, 14);
        // These legs begin at y 50, inside the wool, which is painted later and hides their tops.
        foreach (var x in new[] { -36f, -12f, 40f, 62f })
        {
            p.Toon(p.Box(x - 7, 50, 14, 50, 6), H("#4A4450"), outline: 3, shadow: false);
        }

        var wool = Shape.Union(
            p.Circle(-30, 10, 30), p.Circle(10, -2, 34), p.Circle(50, 10, 30), p.Circle(70, 36, 26),
            p.Circle(-40, 40, 26), p.Circle(0, 50, 30), p.Circle(44, 52, 28));
        p.Toon(wool, H("#FFFBF0"), outline: 4);
        SheepFace(p.At(-62, -20, 0.62f));
    }

    // ---- pets ----

    private static void DogFace(Pen p)
    {
        var fur = H("#D9A066");
        var ear = H("#8A5A34");
        p.Toon(p.Ellipse(-38, -4, 14, 30, 20).Union(p.Ellipse(38, -4, 14, 30, -20)), ear, outline: 3);
        p.Toon(p.Ellipse(0, 0, 40, 38), fur, outline: 4);
        p.Fill(p.Ellipse(0, 18, 22, 16), H("#FFF1DC"));
        p.Eyes(0, -8, 32, 5);
        p.Toon(p.Ellipse(0, 10, 8, 6), Ink, outline: 0, shadow: false);
        p.Fill(p.Arc(-5, 18, 5, 2.5f, 20, 160).Union(p.Arc(5, 18, 5, 2.5f, 20, 160)), Ink);
        // The tongue's ellipse runs from y 20 to 36, and the cut at 24 removes its top so that it
        // seems to come out from under the mouth. Below takes a picture coordinate, hence p.Y.
        p.Toon(p.Ellipse(0, 28, 6, 8).Intersect(Shape.Below(p.Y(24))), H("#F26D7A"), outline: 1.5f, shadow: false);
        p.Toon(p.BoxAt(0, 40, 50, 9, 4), H("#E8382F"), outline: 2, shadow: false);
        p.Toon(p.Circle(0, 48, 6), Gold, outline: 1.5f, shadow: false);
    }

    private static void CatFace(Pen p)
    {
        var fur = H("#9AA0AA");
        p.Toon(p.Poly(-38, -4, -30, -50, -6, -30).Union(p.Poly(38, -4, 30, -50, 6, -30)), fur, outline: 3);
        p.Fill(p.Poly(-32, -14, -28, -40, -14, -28).Union(p.Poly(32, -14, 28, -40, 14, -28)), H("#F7B5C0"));
        p.Toon(p.Ellipse(0, 4, 42, 36), fur, outline: 4);
        p.Fill(p.Line(-10, -28, -6, -16, 4).Union(p.Line(0, -30, 0, -16, 4)).Union(p.Line(10, -28, 6, -16, 4)), H("#6E7480"));
        p.Fill(p.Ellipse(-13, -2, 7, 8).Union(p.Ellipse(13, -2, 7, 8)), H("#B8E04A"));
        p.Fill(p.Ellipse(-13, -2, 2.5f, 7).Union(p.Ellipse(13, -2, 2.5f, 7)), Ink);
        p.Fill(p.Poly(-5, 10, 5, 10, 0, 16), H("#F26D7A"));
        p.Fill(p.Arc(-4, 17, 4, 2, 20, 160).Union(p.Arc(4, 17, 4, 2, 20, 160)), Ink);
        // k mirrors the whiskers: 16 and 44 become -16 and -44 on the other side of the nose.
        foreach (var k in new[] { -1f, 1f })
        {
            p.Fill(p.Line(k * 16, 14, k * 44, 8, 1.8f).Union(p.Line(k * 16, 18, k * 44, 20, 1.8f)), H("#FFFFFF"));
        }
    }

    /// <summary>Duke sitting, tail wagging with the frame.</summary>
    private static void Dog(Pen p, int frame)
    {
        var fur = H("#D9A066");
        // A quarter turn per frame gives 0, 26, 0 and -26 for frames 0 to 3. Frame 4 would be 0
        // again, so the loop closes only while PetFrames is four; Cat's sway depends on this too.
        var wag = MathF.Sin(frame * MathF.PI / 2) * 26;
        p.GroundShadow(0, 112, 70, 12);
        // With a wag of 26 the tip goes to (77.8, 29.6), and the tail then turns by 5.2 about its
        // root at (34, 90), which stays in place. The absolute value lifts the tip on both sides
        // of the swing.
        p.Toon(p.Line(34, 90, 70 + (wag * 0.3f), 40 - MathF.Abs(wag * 0.4f), 14).Rotate(wag * 0.2f, p.X(34), p.Y(90)), Painter.Darken(fur, 0.9f), outline: 3, shadow: false);
        p.Toon(p.Ellipse(6, 62, 46, 50), fur, outline: 4);
        p.Fill(p.Ellipse(-2, 64, 22, 34), H("#FFF1DC"));
        p.Toon(p.Ellipse(-22, 104, 16, 10).Union(p.Ellipse(20, 104, 16, 10)), Painter.Lighten(fur, 0.3f), outline: 3, shadow: false);
        DogFace(p.At(-2, -20 + (frame % 2 == 1 ? 2 : 0), 1.05f));
    }

    /// <summary>Sadie sitting, tail swaying and blinking on the last frame.</summary>
    private static void Cat(Pen p, int frame)
    {
        var fur = H("#9AA0AA");
        var sway = MathF.Sin(frame * MathF.PI / 2) * 14;
        p.GroundShadow(0, 112, 64, 12);
        // Both lines meet at the bend, (66 + sway, 70), so the tail stays in one piece. A sway of
        // 14 puts the bend at x 80 and the tip at 79.6; a sway of -14 puts them at 52 and 40.4.
        p.Toon(p.Line(34, 100, 66 + sway, 70, 11).Union(p.Line(66 + sway, 70, 60 + (sway * 1.4f), 24, 11)), Painter.Darken(fur, 0.85f), outline: 3, shadow: false);
        p.Toon(p.Ellipse(4, 64, 40, 50), fur, outline: 4);
        p.Fill(p.Ellipse(0, 70, 18, 32), H("#E6E8EC"));
        p.Toon(p.Ellipse(-18, 106, 13, 9).Union(p.Ellipse(18, 106, 13, 9)), H("#E6E8EC"), outline: 3, shadow: false);
        var head = p.At(0, -22, 1.05f);
        CatFace(head);
        if (frame == PetFrames - 1)
        {
            // The blink is painted over the open eyes that CatFace has just drawn, through the
            // same pen so that the places match. Fur-coloured ovals of 8 by 9 cover eyes of 7 by
            // 8, and the arcs then draw the closed lids.
            head.Fill(head.Ellipse(-13, -2, 8, 9).Union(head.Ellipse(13, -2, 8, 9)), fur);
            head.Fill(head.Arc(-13, -6, 7, 2.5f, 30, 150).Union(head.Arc(13, -6, 7, 2.5f, 30, 150)), Ink);
        }
    }
}

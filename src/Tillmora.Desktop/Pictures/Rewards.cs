using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;
using S = Tillmora.Desktop.Pictures.Symbols;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The pictures of the daily reward calendar, the lucky wheel and the gift box: the check of a day
/// taken, the stamp of today's reward taken, the crop of a card day not known yet, the ad button's film
/// icon, the wheel with its pointer and prize panel, and the gift box.
/// </summary>
internal static class Rewards
{
    /// <summary>The wheel's segment colours, clockwise from the top.</summary>
    private static readonly string[] SegmentColours = { "#E8473C", "#FFD23F", "#5CC43F", "#3C9BE8", "#F7923A", "#8E4FC9", "#38C9B4", "#F25F9A" };

    public static void Register(PictureLibrary lib)
    {
        lib.Register("reward_check", 96, 96, p => Check(Pen.Centred(p, 128)));
        lib.Register("reward_claimed", 160, 160, p => Claimed(Pen.Centred(p, 128)));
        lib.Register("reward_crop_default", 96, 96, p => CropDefault(Pen.Centred(p, 128)));
        lib.Register("icon_ad", 96, 96, p => AdFilm(Pen.Centred(p, 128)));
        lib.Register("lucky_wheel", 760, 760, p => Wheel(Pen.Centred(p, 256)));
        lib.Register("lucky_pointer", 110, 140, p => Pointer(Pen.Centred(p, 140)));
        lib.Register("lucky_earned", 520, 360, 60, DrawEarned);
        lib.Register("gift_box", 300, 300, p => Gift(Pen.Centred(p, 128)));
    }

    private static void Check(Pen p)
    {
        p.Toon(p.Circle(0, 0, 50), Green, outline: 5);
        p.Fill(p.Line(-24, 2, -6, 20, 12).Union(p.Line(-6, 20, 26, -16, 12)), Color.White);
    }

    private static void Claimed(Pen p)
    {
        // a tilted stamp: a ring with a tick, in the green of a thing done
        var ink = H("#3E9E2E");
        p.Fill(p.Ring(0, 0, 52, 9).Rotate(-14, p.X(0), p.Y(0)), ink.WithAlpha(0.9f));
        p.Fill(p.Ring(0, 0, 38, 3), ink.WithAlpha(0.8f));
        p.Fill(p.Line(-20, 0, -4, 16, 11).Union(p.Line(-4, 16, 24, -18, 11)), ink);
        p.Fill(p.Star(-40, -36, 9, 4).Union(p.Star(42, 34, 7, 3)), Gold);
    }

    private static void CropDefault(Pen p)
    {
        p.Toon(p.Circle(0, 6, 44), H("#FFF1D0"), outline: 4);
        S.Sprout(p.At(0, 4, 0.7f));
    }

    private static void AdFilm(Pen p)
    {
        p.Toon(p.BoxAt(0, 0, 104, 76, 16), H("#FFFFFF"), outline: 5);
        p.Fill(p.BoxAt(0, 0, 86, 58, 10), H("#3A2A22"));
        p.Fill(p.Poly(-14, -20, -14, 20, 22, 0), Red);
    }

    private static void Wheel(Pen p)
    {
        // segment borders on the multiples of 45 degrees; the segments' prizes are drawn over it by the game
        p.Toon(p.Circle(0, 0, 124), H("#B5651D"), outline: 6, highlight: false);
        for (var i = 0; i < SegmentColours.Length; i++)
        {
            // the pen's angles run clockwise from the right: the top is -90
            var from = -90 + (i * 45);
            var colour = H(SegmentColours[i]);
            p.Fill(p.Wedge(0, 0, 108, from, from + 45).Intersect(p.Circle(0, 0, 108)), colour);
            p.Fill(p.Wedge(0, 0, 108, from, from + 45).Intersect(p.Ring(0, 0, 100, 10)), Painter.Lighten(colour, 0.25f));
        }

        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            p.Fill(p.Line(0, 0, MathF.Cos(a) * 108, MathF.Sin(a) * 108, 3), H("#FFF7E6"));
            p.Toon(p.Circle(MathF.Cos(a + (MathF.PI / 8)) * 116, MathF.Sin(a + (MathF.PI / 8)) * 116, 4.5f), Gold, outline: 1.5f, shadow: false);
        }

        p.Toon(p.Circle(0, 0, 20), Gold, outline: 4, shadow: false);
        p.Gleam(-6, -7, 6, 3);
    }

    private static void Pointer(Pen p)
    {
        p.Toon(p.Poly(-40, -40, 40, -40, 0, 62), Red, outline: 5);
        p.Toon(p.Circle(0, -40, 26), Gold, outline: 4, shadow: false);
        p.Gleam(-8, -48, 8, 4);
    }

    private static void DrawEarned(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        var card = Shape.RoundedRect(8, 8, w - 16, h - 22, 60);
        p.Cartoon(card, H("#FFF1D0"), outline: 8);
        p.Fill(Shape.RoundedRect(26, 26, w - 52, h - 58, 44).Stroke(6), Gold);
    }

    private static void Gift(Pen p)
    {
        p.Fill(p.Star(0, 4, 62, 48, 12), H("#FFE9A8"), 6);
        S.Gift(p.At(0, 6, 0.95f));
        p.Fill(p.Star(-44, -40, 8, 3.5f).Union(p.Star(46, -30, 6, 2.5f)).Union(p.Star(40, 44, 7, 3)), Gold);
    }
}

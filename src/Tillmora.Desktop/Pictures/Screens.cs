/*
 * Gives a picture library the drawing code for the farm screen's interface, each picture under a
 * name with its own width and height. Register is the entry; the other methods are the callbacks
 * it hands over, or helpers of those. Large panels draw straight on the Painter with rectangles
 * computed from its width and height, while icons and small figures draw through a Pen in design
 * units around a centre. Each method paints from back to front, so the order of its calls is the
 * layering and moving one changes what hides what. The methods share no fields; colours come from
 * Palette and repeated motifs from Symbols.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;
using S = Tillmora.Desktop.Pictures.Symbols;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The pictures the farm screen, its HUD and its popups name: the popup panel and ribbon, the HUD's
/// pill counters, round side buttons and badges, the tab bar and its tabs and icons, the player's
/// avatar, the truck, the tutorial panel, crop cards and the crop-level badges. Pictures that the
/// screens tint (panel, pill, tutorial panel) are drawn light so the tint gives their colour.
/// </summary>
internal static class Screens
{
    public static void Register(PictureLibrary lib)
    {
        lib.Register("ui_panel", 900, 1100, 90, DrawPanel);
        lib.Register("ui_ribbon", 760, 150, 70, DrawRibbon);
        lib.Register("ui_pill", 330, 96, 46, DrawPill);
        lib.Register("ui_round_button", 150, 150, DrawRoundButton);
        lib.Register("ui_badge", 64, 64, p => { var pen = Pen.Centred(p, 64); pen.Toon(pen.Circle(0, 0, 28), Red, outline: 4); pen.Gleam(-9, -10, 8, 4); });
        lib.Register("ui_bar_bottom", 1080, 230, 60, DrawBottomBar);
        // Both tab states share one drawing and one size; the colour and the raised flag are what
        // differ.
        lib.Register("ui_tab_selected", 216, 190, 50, p => DrawTab(p, H("#FFC43D"), raised: true));
        lib.Register("ui_tab_normal", 216, 190, 50, p => DrawTab(p, H("#A86B3C"), raised: false));
        lib.Register("ui_tutorial_panel", 560, 170, 50, DrawTutorialPanel);
        lib.Register("ui_avatar", 130, 130, p => Avatar(Pen.Centred(p, 128)));

        Icon(lib, "icon_tab_shop", Shop);
        // The arrow comes second so that it lies over the gear's upper right.
        Icon(lib, "icon_tab_upgrade", p => { S.Gear(p.At(-8, 6, 0.8f), H("#8A96A8")); S.UpArrow(p.At(24, -16, 0.6f)); });
        Icon(lib, "icon_tab_farm", Barn);
        Icon(lib, "icon_tab_plant", S.Sprout);
        Icon(lib, "icon_tab_collection", p => { S.Card(p.At(-14, 4, 0.85f), "crop_tomato", Green); S.Card(p.At(16, 0, 0.85f), "crop_grape", Purple); });
        Icon(lib, "icon_achievement", S.Trophy);
        Icon(lib, "icon_settings", p => S.Gear(p, H("#9AA6B8")));
        Icon(lib, "icon_wheel", Wheel);
        Icon(lib, "icon_calendar", Calendar);
        Icon(lib, "icon_checklist", Checklist);
        Icon(lib, "icon_event", p => S.Flag(p, "japan"));
        Icon(lib, "icon_harvest", S.SeedBag);
        Icon(lib, "icon_world", Globe);
        Icon(lib, "icon_cloud", S.RainCloud);
        Icon(lib, "icon_sun", S.Sun);

        // The picture isn't square, so the pen is built by hand: 184 units span the width, which
        // leaves 6 on each side of the 172-unit chassis, and the origin sits 2 below the middle.
        lib.Register("farm_truck", 380, 240, p => Truck(new Pen(p, p.Width / 2, (p.Height / 2) + 2, p.Width / 184)));
        lib.Register("card_crop", 260, 330, 50, p => DrawCropCard(p, H("#FFF8E8"), H("#7CC04A")));
        lib.Register("card_empty", 260, 330, 50, DrawEmptyCard);
        for (var level = 1; level <= 7; level++)
        {
            // The callback captures this copy. A for loop has one variable for all its rounds, so
            // a callback run after the loop would find level at 8 and each badge would show the
            // same digit.
            var n = level;
            lib.Register("badge_level_" + level, 64, 64, p => LevelBadge(Pen.Centred(p, 64), n));
        }
    }

    /// <summary>
    /// Icon drawings are written for a 128-unit square and scaled to 96, a factor of 0.75: a circle
    /// of radius 50 comes out at 37.5. Keep new icons within about 64 units of the centre.
    /// </summary>
    private static void Icon(PictureLibrary lib, string name, Action<Pen> draw) =>
        lib.Register(name, 96, 96, p => draw(Pen.Centred(p, 128)));

    // ---- panels ----

    private static void DrawPanel(Painter p)
    {
        // drawn light: the popup tints it to parchment in a wooden frame
        var w = p.Width;
        var h = p.Height;
        var wood = H("#D99B6B");
        // The frame ends at h - 12, so it keeps 12 units free below but 6 on the other sides. The
        // groove and the paper are inset evenly from it, by 16 and 32 units, and their height
        // terms must change together with this one.
        var frame = Shape.RoundedRect(6, 6, w - 12, h - 18, 70);
        p.Cartoon(frame, wood, outline: 8, highlight: false);
        p.Fill(Shape.RoundedRect(22, 22, w - 44, h - 50, 56).Stroke(4), Painter.Darken(wood, 0.8f));
        var paper = Shape.RoundedRect(38, 38, w - 76, h - 82, 44);
        p.Fill(paper, Painter.Darken(wood, 0.75f));
        // Shrinking by 4 leaves a rim of the darker fill beneath visible around the paper.
        p.FillVertical(paper.Shrink(4), H("#FFFFFF"), H("#FFF7EA"));
        p.Fill(paper.Shrink(4).Stroke(12), new Color(0.8f, 0.6f, 0.35f, 0.12f), 6);
        foreach (var (x, y) in new[] { (26f, 26f), (w - 26, 26f), (26f, h - 38), (w - 26, h - 38) })
        {
            p.Cartoon(Shape.Circle(x, y, 9), H("#F2D9A8"), outline: 3, shadow: false);
        }
    }

    private static void DrawRibbon(Painter p)
    {
        var pen = Pen.TopLeft(p);
        var red = H("#E0503C");
        var w = p.Width;
        var h = p.Height;
        var tail = Painter.Darken(red, 0.8f);
        // The notch's height is the middle of the tail's edges, (40 + h - 24) / 2. At h = 150 the
        // tail runs from 40 to 126 and the notch sits at 83. The second polygon is the same with x
        // counted from the right.
        pen.Toon(pen.Poly(0, 40, 100, 40, 100, h - 24, 0, h - 24, 34, (h + 16) / 2), tail, outline: 6);
        pen.Toon(pen.Poly(w, 40, w - 100, 40, w - 100, h - 24, w, h - 24, w - 34, (h + 16) / 2), tail, outline: 6);
        // The band starts at x = 60 and the tails reach in to 100, so drawing it last hides their
        // inner ends.
        var band = Shape.RoundedRect(60, 8, w - 120, h - 34, 22);
        pen.Toon(band, red, outline: 7);
        pen.Fill(Shape.RoundedRect(80, 22, w - 160, h - 62, 12).Stroke(3), new Color(1, 0.85f, 0.6f, 0.5f));
    }

    private static void DrawPill(Painter p)
    {
        // drawn white: the counters tint it to a dark glass pill
        var pill = Shape.RoundedRect(4, 6, p.Width - 8, p.Height - 16, (p.Height - 16) / 2);
        // Painted before the pill, so just the strip that sticks out beneath it shows. The pill
        // ends at 86 of 96 and this copy at 90, still inside the picture.
        p.Fill(pill.Move(0, 4), new Color(0, 0, 0, 0.35f), 4);
        p.Fill(pill, Color.White);
        p.Fill(Shape.RoundedRect(22, 14, p.Width - 44, 14, 7), new Color(1, 1, 1, 0.5f));
    }

    private static void DrawRoundButton(Painter p)
    {
        var pen = Pen.Centred(p, 150);
        var colour = H("#FFB23A");
        // The dark disc sits 6 lower and gives the button its thickness. It reaches 70 units down,
        // within the 75 that the pen has on each side.
        pen.Fill(pen.Circle(0, 6, 64), Painter.Darken(colour, 0.5f));
        pen.Toon(pen.Circle(0, 0, 64), colour, outline: 6, highlight: false);
        pen.Fill(pen.Circle(0, 0, 50), H("#FFF1D0"));
        pen.Fill(pen.Ellipse(0, -30, 36, 14), new Color(1, 1, 1, 0.5f));
    }

    private static void DrawBottomBar(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        // The bar is made taller than the picture so that its lower rounded corners fall outside.
        // With h = 230 it runs from 14 to 304, and the lower corners begin at 244, leaving a
        // straight cut at the bottom edge.
        var bar = Shape.RoundedRect(4, 14, w - 8, h + 60, 60);
        // The shadow is moved up, not down, because the bar's top is its one visible long edge.
        p.Fill(bar.Move(0, -6), new Color(0.1f, 0.06f, 0.02f, 0.3f), 10);
        p.Fill(bar, Painter.Darken(Wood, 0.55f));
        p.FillVertical(bar.Shrink(7), Painter.Lighten(Wood, 0.12f), Painter.Darken(Wood, 0.8f));
        p.Fill(Shape.RoundedRect(40, 28, w - 80, 8, 4), new Color(1, 1, 1, 0.3f));
    }

    private static void DrawTab(Painter p, Color colour, bool raised)
    {
        // A tab that isn't raised gets its top pushed down by 10 while its bottom stays put, since
        // the height loses the same 10. At a height of 190 the two span 8 to 174 and 18 to 174.
        var lift = raised ? 0 : 10;
        var tab = Shape.RoundedRect(8, 8 + lift, p.Width - 16, p.Height - 24 - lift, 40);
        p.Fill(tab.Move(0, 6), Painter.Darken(colour, 0.5f));
        p.Cartoon(tab, colour, outline: 6, shadow: false, highlight: raised);
    }

    private static void DrawTutorialPanel(Painter p)
    {
        var card = Shape.RoundedRect(6, 6, p.Width - 12, p.Height - 18, 40);
        p.Cartoon(card, H("#FFFFFF"), outline: 5, highlight: false);
        // A stroke lies half on each side of its edge, so this line covers the depths from 10 to
        // 14 units inside the card.
        p.Fill(card.Shrink(12).Stroke(4), H("#8FC8F0").WithAlpha(0.8f));
    }

    private static void DrawCropCard(Painter p, Color colour, Color band)
    {
        var card = Shape.RoundedRect(6, 6, p.Width - 12, p.Height - 18, 36);
        p.Cartoon(card, colour, outline: 6, highlight: false);
        // The picture window takes 62% of the height: on a 330 card it runs from 22 to about 227,
        // leaving the part below it plain. The border repeats the same rectangle, so change both
        // together.
        p.Fill(Shape.RoundedRect(22, 22, p.Width - 44, p.Height * 0.62f, 26), Painter.Lighten(band, 0.6f));
        p.Fill(Shape.RoundedRect(22, 22, p.Width - 44, p.Height * 0.62f, 26).Stroke(4), band);
    }

    private static void DrawEmptyCard(Painter p)
    {
        DrawCropCard(p, H("#D8D2C8"), H("#9A948A"));
        // 36% of the height is about 119 on a 330 card, close to the window's middle at 124, so
        // the lock sits in the window and not in the card's centre.
        S.Padlock(new Pen(p, p.Width / 2, p.Height * 0.36f, p.Width / 200), open: false);
    }

    private static void LevelBadge(Pen p, int level)
    {
        var colours = new[] { "#9AA6B8", "#5CC43F", "#3C9BE8", "#8E4FC9", "#F7923A", "#E8473C", "#F2C232" };
        // Level 1 takes the first colour and 7 the last. The clamp keeps other levels inside the
        // array, but the digit isn't clamped: level 8 would show an 8 in the colour of 7.
        var colour = H(colours[Math.Clamp(level, 1, colours.Length) - 1]);
        p.Toon(p.Star(0, 0, 30, 24, 10), colour, outline: 3.5f, highlight: false);
        p.Fill(p.Circle(0, 0, 19), Painter.Lighten(colour, 0.3f));
        Digit(p.At(0, 1, 0.9f), level, Color.White, Painter.Darken(colour, 0.5f));
    }

    /// <summary>A digit 0 to 9 in rounded strokes, about 24 design units tall.</summary>
    public static void Digit(Pen p, int digit, Color colour, Color outline)
    {
        // seven segments: top, upper right, lower right, bottom, lower left, upper left, middle
        var on = digit switch
        {
            0 => "1111110",
            1 => "0110000",
            2 => "1101101",
            3 => "1111001",
            4 => "0110011",
            5 => "1011011",
            6 => "1011111",
            7 => "1110000",
            8 => "1111111",
            _ => "1111011",
        };
        // The order must match the positions in the strings above. For 4, "0110011" picks the
        // entries 1, 2, 5 and 6: both right strokes, the upper left and the middle. A number
        // outside 0 to 9 falls to the last arm and draws as 9.
        var segments = new (float X0, float Y0, float X1, float Y1)[]
        {
            (-6, -12, 6, -12), (6, -12, 6, 0), (6, 0, 6, 12), (-6, 12, 6, 12), (-6, 0, -6, 12), (-6, -12, -6, 0), (-6, 0, 6, 0),
        };
        var shapes = new List<Shape>();
        for (var i = 0; i < 7; i++)
        {
            if (on[i] == '1')
            {
                var (x0, y0, x1, y1) = segments[i];
                shapes.Add(p.Line(x0, y0, x1, y1, 5.5f));
            }
        }

        if (digit == 1)
        {
            // Two right-hand strokes alone would read as a plain bar, so 1 gets a short flag at
            // its top.
            shapes.Add(p.Line(6, -12, 1, -8, 5.5f));
        }

        // The strokes are joined before growing, so the outline runs round the whole digit and not
        // across its joints. Each pattern has at least two strokes, so the union never gets an
        // empty list. Grow counts in picture units, hence the factor p.S.
        var glyph = Shape.Union(shapes.ToArray());
        p.Fill(glyph.Grow(2.5f * p.S), outline);
        p.Fill(glyph, colour);
    }

    // ---- small drawings ----

    private static void Avatar(Pen p)
    {
        p.Toon(p.Circle(0, 0, 60), H("#8FD3F4"), outline: 5, highlight: false);
        var face = H("#F6C9A0");
        p.Toon(p.Ellipse(0, 14, 34, 32), face, outline: 4);
        p.Eyes(0, 10, 26, 4.5f);
        p.Cheeks(0, 22, 40, 6);
        // Angles run clockwise from the right, so 20 to 160 passes through the bottom and the
        // mouth smiles.
        p.Fill(p.Arc(0, 24, 10, 3, 20, 160), Ink);
        p.Toon(p.Ellipse(0, -16, 58, 12), H("#F2CF6A"), outline: 3.5f, shadow: false);
        // The hat's crown is an ellipse cut off below -14. Shape.Above wants picture units, so the
        // design height goes through p.Y first. The red band drawn next covers -22 to -16, just
        // above the cut.
        p.Toon(p.Ellipse(0, -24, 30, 22).Intersect(Shape.Above(p.Y(-14))), H("#F2CF6A"), outline: 3.5f, shadow: false);
        p.Fill(p.Box(-30, -22, 60, 6), H("#E8473C"));
    }

    private static void Shop(Pen p)
    {
        p.Toon(p.Box(-44, -6, 88, 50, 6), H("#FFF3DE"), outline: 4);
        p.Toon(p.Box(-16, 8, 32, 36, 4), H("#8A5A34"), outline: 3, shadow: false);
        var awning = p.Poly(-54, -8, -44, -40, 44, -40, 54, -8);
        p.Toon(awning, Red, outline: 4);
        for (var i = 0; i < 4; i++)
        {
            var x = -40 + (i * 24);
            // Stripes 12 wide start every 24 units, at -40, -16, 8 and 32, and lean 2 to the
            // right. Cutting them to the shrunken awning keeps its outline free of white.
            p.Fill(p.Poly(x, -40, x + 12, -40, x + 14, -8, x + 2, -8).Intersect(awning.Shrink(3 * p.S)), Color.White);
        }
    }

    private static void Barn(Pen p)
    {
        var red = H("#C8382E");
        p.Toon(p.Poly(-48, -10, -48, 44, 48, 44, 48, -10, 0, -44), red, outline: 4);
        // The six points go up over the ridge and back beneath it, so the trim is a concave band
        // that follows the roof and not a filled triangle.
        p.Fill(p.Poly(-56, -6, 0, -52, 56, -6, 50, 0, 0, -40, -50, 0), Color.White);
        p.Toon(p.Box(-18, 10, 36, 34, 3), Painter.Darken(red, 0.8f), outline: 3, shadow: false);
        p.Fill(p.Line(-16, 12, 16, 42, 4).Union(p.Line(16, 12, -16, 42, 4)), Color.White);
    }

    private static void Wheel(Pen p)
    {
        var colours = new[] { "#E8473C", "#FFD23F", "#5CC43F", "#3C9BE8", "#8E4FC9", "#F7923A" };
        p.Toon(p.Circle(0, 0, 50), H("#FFFFFF"), outline: 5, highlight: false);
        for (var i = 0; i < colours.Length; i++)
        {
            // Six colours times 60 degrees close the circle, so a change to the list needs a new
            // angle. The wedges start at the right, which puts the top, 270, in the middle of the
            // fifth one (240 to 300), under the pointer.
            p.Fill(p.Wedge(0, 0, 42, i * 60, (i + 1) * 60).Intersect(p.Circle(0, 0, 42)), H(colours[i]));
        }

        p.Toon(p.Circle(0, 0, 10), Gold, outline: 3, shadow: false);
        p.Toon(p.Poly(-10, -58, 10, -58, 0, -38), H("#FFFFFF"), outline: 3, shadow: false);
    }

    private static void Calendar(Pen p)
    {
        p.Toon(p.BoxAt(0, 4, 96, 88, 12), H("#FFFFFF"), outline: 4);
        p.Fill(p.Box(-46, -38, 92, 24, 8), Red);
        foreach (var x in new[] { -24f, 24f })
        {
            p.Toon(p.Box(x - 5, -50, 10, 22, 5), H("#9AA6B8"), outline: 2, shadow: false);
        }

        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Columns stand at -30, -10, 10 and 30, rows at -2, 16 and 34. The one green day
                // is the third in the second row, at (10, 16).
                p.Fill(p.BoxAt(-30 + (c * 20), -2 + (r * 18), 12, 10, 3), r == 1 && c == 2 ? Green : H("#D8D2C8"));
            }
        }
    }

    private static void Checklist(Pen p)
    {
        p.Toon(p.BoxAt(0, 6, 84, 100, 10), H("#C98A4B"), outline: 4);
        p.Fill(p.BoxAt(0, 10, 68, 82, 6), H("#FFFFFF"));
        p.Toon(p.BoxAt(0, -44, 40, 16, 6), H("#9AA6B8"), outline: 3, shadow: false);
        for (var i = 0; i < 3; i++)
        {
            var y = -12 + (i * 24);
            // Rows lie at -12, 12 and 36. The first two ticks are green for done, the third grey
            // for open.
            p.Fill(p.Line(-24, y, -18, y + 6, 5).Union(p.Line(-18, y + 6, -8, y - 6, 5)), i < 2 ? Green : H("#D8D2C8"));
            p.Fill(p.Line(2, y, 26, y, 5), H("#B8B0A4"));
        }
    }

    private static void Globe(Pen p)
    {
        var globe = p.Circle(0, 0, 50);
        p.Toon(globe, H("#3C9BE8"), outline: 5);
        var land = Shape.Union(p.Ellipse(-18, -16, 20, 14, -20), p.Ellipse(-10, 8, 12, 18), p.Ellipse(24, -4, 16, 22, 20), p.Ellipse(20, 30, 12, 6));
        // The land reaches past the globe in places, so it is cut to the globe shrunk by 5 design
        // units, which also spares the outline. The grid lines get the same cut.
        p.Fill(land.Intersect(globe.Shrink(5 * p.S)), H("#5CC43F"));
        p.Fill(p.Ellipse(0, 0, 22, 45).Stroke(2.5f).Union(p.Line(-46, 0, 46, 0, 2.5f)).Intersect(globe.Shrink(5 * p.S)), new Color(1, 1, 1, 0.35f));
        p.Gleam(-20, -26, 12, 6);
    }

    /// <summary>The farm truck, cab to the left (it drives up the road to the left), crates on its bed.</summary>
    public static void Truck(Pen p)
    {
        // The layers go from the ground up: shadow, bed, cab, chassis, then wheels over the
        // chassis and crates over the bed.
        p.GroundShadow(0, 50, 84, 8);
        var red = H("#E8473C");
        p.Toon(p.Box(-24, -30, 104, 62, 8), red, outline: 4);
        for (var i = 0; i < 3; i++)
        {
            p.Fill(p.Line(-16, -16 + (i * 16), 72, -16 + (i * 16), 3), Painter.Darken(red, 0.8f));
        }

        p.Toon(p.Poly(-26, 32, -26, -18, -56, -18, -82, 8, -82, 32), H("#3C9BE8"), outline: 4);
        p.Fill(p.Poly(-34, -10, -54, -10, -72, 8, -34, 8), H("#CFEFFF"));
        p.Toon(p.Box(-86, 26, 172, 10, 4), H("#5A5A66"), outline: 2, shadow: false);
        p.Toon(p.BoxAt(-84, 22, 8, 10, 3), H("#FFE27A"), outline: 1.5f, shadow: false);
        foreach (var x in new[] { 50f, -54f })
        {
            p.Toon(p.Circle(x, 38, 16), H("#3A3A44"), outline: 3, shadow: false, highlight: false);
            p.Fill(p.Circle(x, 38, 6), H("#C8C8D0"));
        }

        foreach (var x in new[] { 4f, 52f })
        {
            // A crate spans -55 to -29 and the bed's top is at -30, so it overlaps by one unit and
            // leaves no gap between them.
            p.Toon(p.BoxAt(x, -42, 40, 26, 4), Wood, outline: 3, shadow: false);
            p.Fill(p.Line(x - 16, -42, x + 16, -42, 3), Painter.Darken(Wood, 0.75f));
        }
    }
}

/*
 * Registers the interface pictures by name, each with its size and a delegate that paints it onto
 * a Painter. Register is the entry point; the Draw methods hold no state and take their
 * measurements from the painter, with colour and pressed look passed in by the lambdas.
 * Stretchable pieces are laid out from the painter's width and height, while round ones such as
 * badges and stars use a Pen with a fixed design box. Layers go from back to front: shadow, dark
 * base, face, then highlight. The names are the keys the pictures are registered under, so
 * renaming one also affects whoever asks for it.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The interface pieces: big rounded buttons (green to act, blue to claim, grey when unavailable, each
/// with a pressed look), the close button, popup panels with their title ribbon, cards, the HUD's top
/// and bottom bars with their counters, buttons and badges, stars, bars and the tutorial hand.
/// Panels, bars and buttons stretch by their middle (see <see cref="PictureLibrary.Register(string, float, float, float, Action{Painter})"/>).
/// </summary>
internal static class Ui
{
    public static void Register(PictureLibrary lib)
    {
        // The third number, given for stretching pieces, has to cover the inset plus the corner
        // radius, or the rounding would fall into the stretched middle. For bar_back that is 2 +
        // 22 = 24; for a button 6 + 64.6, within its 80.
        RegisterButton(lib, "button_green", Green);
        RegisterButton(lib, "button_blue", Blue);
        RegisterButton(lib, "button_grey", Grey);
        RegisterButton(lib, "button_orange", Orange);
        RegisterButton(lib, "button_red", Red);
        lib.Register("button_close", 110, 110, DrawClose);
        lib.Register("button_round", 150, 150, p => DrawRoundButton(p, H("#FFB23A")));
        lib.Register("button_round_blue", 150, 150, p => DrawRoundButton(p, Blue));

        lib.Register("panel_wood", 900, 700, 70, p => DrawWoodPanel(p));
        // Passing the method by name picks the overload that takes just a Painter, which supplies
        // the cream colour.
        lib.Register("panel_card", 860, 220, 50, DrawCard);
        lib.Register("panel_card_done", 860, 220, 50, p => DrawCard(p, H("#DFF2C8")));
        lib.Register("panel_dark", 600, 200, 60, DrawDarkPanel);
        lib.Register("ribbon_title", 760, 170, DrawRibbon);
        lib.Register("banner_message", 900, 200, DrawBanner);

        lib.Register("hud_top", 1080, 190, DrawTopBar);
        lib.Register("hud_bottom", 1080, 230, DrawBottomBar);
        lib.Register("hud_counter", 330, 96, 46, DrawCounter);
        lib.Register("badge_red", 64, 64, p => DrawBadge(p, Red));
        lib.Register("badge_green", 64, 64, p => DrawBadge(p, Green));
        lib.Register("badge_exclaim", 64, 64, DrawExclaim);

        lib.Register("star_full", 96, 96, p => DrawStar(p, H("#FFC93C")));
        lib.Register("star_empty", 96, 96, p => DrawStar(p, H("#C9BFAE")));
        lib.Register("bar_back", 400, 48, 24, DrawBarBack);
        lib.Register("bar_fill", 400, 48, 24, p => DrawBarFill(p, Green));
        lib.Register("bar_fill_gold", 400, 48, 24, p => DrawBarFill(p, H("#FFC93C")));
        lib.Register("bar_fill_blue", 400, 48, 24, p => DrawBarFill(p, Blue));
        lib.Register("tutorial_hand", 160, 200, DrawHand);
        // The arrow is 68 units wide, so a scale of width / 80 lets it fill about 85 percent of
        // the picture. The half turn makes it point down.
        lib.Register("tutorial_arrow", 120, 160, p => Symbols.Arrow(new Pen(p, p.Width / 2, p.Height / 2, p.Width / 80), H("#FFD23F"), 180));
        // Radius and softness together come to 0.48 of the width, just under the half available,
        // which leaves the fade room before the picture's edge.
        lib.Register("glow", 256, 256, p => p.Fill(Shape.Circle(p.Width / 2, p.Height / 2, p.Width * 0.32f), new Color(1f, 0.95f, 0.6f, 0.8f), p.Width * 0.16f));
        lib.Register("sparkle", 96, 96, p =>
        {
            var pen = Pen.Centred(p, 96);
            pen.Fill(pen.Star(0, 0, 44, 8, 4), new Color(1, 1, 0.85f, 1));
            pen.Fill(pen.Circle(0, 0, 10), Color.White, 4);
        });
    }

    // ---- buttons ----

    private static void RegisterButton(PictureLibrary lib, string name, Color colour)
    {
        // Both looks share one size and stretch margin, so swapping one for the other doesn't
        // disturb the layout. The second name is the first plus "_pressed".
        lib.Register(name, 520, 170, 80, p => DrawButton(p, colour, pressed: false));
        lib.Register(name + "_pressed", 520, 170, 80, p => DrawButton(p, colour, pressed: true));
    }

    private static void DrawButton(Painter p, Color colour, bool pressed)
    {
        var w = p.Width;
        var h = p.Height;
        var r = h * 0.38f;
        // Moves the face down while the base stays put. At height 170 the base ends at y 162 and
        // the face at 150, or 156 when pressed, so the visible edge halves from 12 to 6.
        var lift = pressed ? 6f : 0f;
        var body = Shape.RoundedRect(6, 4 + lift, w - 12, h - 24, r);

        // a darker base under the button gives it depth; pressing sinks the button onto it
        var baseShape = Shape.RoundedRect(6, 16, w - 12, h - 24, r);
        p.Fill(baseShape.Move(0, 5), new Color(0.1f, 0.06f, 0.02f, 0.28f), 6f);
        p.Fill(baseShape, Painter.Darken(colour, 0.5f));
        // The face has no shadow of its own, since the base beneath already casts one.
        p.Cartoon(body, pressed ? Painter.Darken(colour, 0.9f) : colour, outline: 7f, shadow: false);
        // Includes the lift so that the gloss travels with the face.
        p.Fill(Shape.RoundedRect(28, 14 + lift, w - 56, (h - 24) * 0.3f, r * 0.5f), new Color(1, 1, 1, 0.22f));
    }

    private static void DrawClose(Painter p)
    {
        var pen = Pen.Centred(p, 110);
        pen.Toon(pen.Circle(0, 0, 48), Red, outline: 5);
        // A wider, darker cross goes under the white one and slightly lower, giving it a shaded
        // edge.
        pen.Fill(pen.Line(-17, -17, 17, 17, 13).Union(pen.Line(-17, 17, 17, -17, 13)), Painter.Darken(Red, 0.55f));
        pen.Fill(pen.Line(-16, -18, 16, 14, 10).Union(pen.Line(-16, 14, 16, -18, 10)), Color.White);
    }

    private static void DrawRoundButton(Painter p, Color colour)
    {
        var pen = Pen.Centred(p, 150);
        // The same radius as the face but 6 lower, so a dark lip shows along the bottom.
        pen.Fill(pen.Circle(0, 6, 66), Painter.Darken(colour, 0.5f));
        pen.Toon(pen.Circle(0, 0, 66), colour, outline: 6);
        pen.Fill(pen.Circle(0, 0, 52), Painter.Lighten(colour, 0.45f));
    }

    // ---- panels ----

    private static void DrawWoodPanel(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        var board = Shape.RoundedRect(6, 6, w - 12, h - 18, 56);
        p.Cartoon(board, Wood, outline: 8);
        for (var i = 1; i < 6; i++)
        {
            // Five seams divide the board into six planks; at height 700 they are about 113.7
            // apart. Clipping to the shrunken board keeps them off the outline.
            var y = i * (h - 18) / 6f;
            p.Fill(Shape.Line(40, y, w - 40, y, 3).Intersect(board.Shrink(14)), Painter.Darken(Wood, 0.82f));
        }

        p.Fill(board.Shrink(20).Stroke(4), new Color(1, 1, 1, 0.18f));
    }

    private static void DrawCard(Painter p) => DrawCard(p, H("#FFF8E8"));

    private static void DrawCard(Painter p, Color colour)
    {
        var card = Shape.RoundedRect(6, 6, p.Width - 12, p.Height - 18, 40);
        p.Cartoon(card, colour, outline: 5, highlight: false);
        p.Fill(Shape.RoundedRect(16, 14, p.Width - 32, (p.Height - 30) * 0.35f, 30), new Color(1, 1, 1, 0.35f));
    }

    private static void DrawDarkPanel(Painter p) =>
        p.Fill(Shape.RoundedRect(4, 4, p.Width - 8, p.Height - 8, 56), new Color(0.12f, 0.08f, 0.05f, 0.72f));

    private static void DrawRibbon(Painter p)
    {
        // Pen shapes and plain Shape rectangles are mixed below, both measured with the painter's
        // width and height, so this pen's units have to match the canvas.
        var pen = Pen.TopLeft(p);
        var red = H("#E0503C");
        var w = p.Width;
        var h = p.Height;

        // the tails fold behind the band
        pen.Toon(pen.Poly(0, 50, 110, 50, 110, h - 30, 0, h - 30, 40, (h + 20) / 2), Painter.Darken(red, 0.8f), outline: 6);
        pen.Toon(pen.Poly(w, 50, w - 110, 50, w - 110, h - 30, w, h - 30, w - 40, (h + 20) / 2), Painter.Darken(red, 0.8f), outline: 6);
        // Small dark triangles hang from the band's lower edge at h - 30 and read as the fold
        // between band and tail.
        pen.Fill(pen.Poly(70, h - 30, 110, h - 30, 110, h - 12).Union(pen.Poly(w - 70, h - 30, w - 110, h - 30, w - 110, h - 12)), Painter.Darken(red, 0.45f));
        var band = Shape.RoundedRect(70, 10, w - 140, h - 40, 24);
        pen.Toon(band, red, outline: 7);
        pen.Fill(Shape.RoundedRect(90, 24, w - 180, h - 68, 14).Stroke(3), new Color(1, 0.85f, 0.6f, 0.5f));
    }

    private static void DrawBanner(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        var band = Shape.Polygon(0, 20, w, 20, w - 50, h / 2f, w, h - 30, 0, h - 30, 50, h / 2f);
        p.Fill(band.Move(0, 6), new Color(0.1f, 0.06f, 0.02f, 0.3f), 8);
        p.Fill(band, Painter.Darken(H("#3C9BE8"), 0.55f));
        // Shrinking by 6 leaves the darker shape beneath visible as a rim.
        p.FillVertical(band.Shrink(6), H("#5AB4F2"), H("#2E7FCC"));
        p.Fill(Shape.Line(80, 40, w - 80, 40, 5), new Color(1, 1, 1, 0.35f));
    }

    // ---- HUD ----

    private static void DrawTopBar(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        // Overshoots the canvas at the top and both sides, so the bar seems to run off the screen
        // and just its lower edge shows. That edge lies at h - 20, leaving room for the shadow,
        // which moves down 8 with a softness of 10.
        var bar = Shape.RoundedRect(-40, -60, w + 80, h + 40, 60);
        p.Fill(bar.Move(0, 8), new Color(0.1f, 0.06f, 0.02f, 0.3f), 10);
        p.Fill(bar, Painter.Darken(Wood, 0.6f));
        p.FillVertical(bar.Shrink(7), Painter.Lighten(Wood, 0.12f), Painter.Darken(Wood, 0.88f));
        for (var i = 0; i < 3; i++)
        {
            var y = 40 + (i * 45);
            p.Fill(Shape.Line(20, y, w - 20, y, 3).Intersect(bar.Shrink(14)), Painter.Darken(Wood, 0.84f));
        }
    }

    private static void DrawBottomBar(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        // The top bar's counterpart: the sides and bottom overshoot, and the upper edge at y 30 is
        // the one that shows. Its shadow therefore moves up.
        var bar = Shape.RoundedRect(-40, 30, w + 80, h + 40, 70);
        p.Fill(bar.Move(0, -6), new Color(0.1f, 0.06f, 0.02f, 0.25f), 10);
        p.Fill(bar, Painter.Darken(Wood, 0.6f));
        p.FillVertical(bar.Shrink(7), Painter.Lighten(Wood, 0.15f), Painter.Darken(Wood, 0.85f));
        p.Fill(Shape.Line(30, 52, w - 30, 52, 5), new Color(1, 1, 1, 0.25f));
    }

    private static void DrawCounter(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        // A radius of half the pill's own height gives fully round ends, 40 at height 96. Changing
        // the height in one place but not the other would flatten them.
        var pill = Shape.RoundedRect(4, 6, w - 8, h - 16, (h - 16) / 2);
        p.Fill(pill.Move(0, 4), new Color(0, 0, 0, 0.25f), 4);
        p.Fill(pill, new Color(0.12f, 0.08f, 0.05f, 0.8f));
        p.Fill(pill.Shrink(5), new Color(0.2f, 0.14f, 0.1f, 0.6f));
        p.Fill(Shape.RoundedRect(20, 14, w - 40, 14, 7), new Color(1, 1, 1, 0.12f));
    }

    private static void DrawBadge(Painter p, Color colour)
    {
        var pen = Pen.Centred(p, 64);
        pen.Toon(pen.Circle(0, 0, 28), colour, outline: 4);
        pen.Fill(pen.Ring(0, 0, 24, 2.5f), new Color(1, 1, 1, 0.7f));
    }

    private static void DrawExclaim(Painter p)
    {
        // The badge has to come first, as the mark is painted on top of it.
        DrawBadge(p, Red);
        var pen = Pen.Centred(p, 64);
        pen.Fill(pen.Line(0, -13, 0, 4, 7), Color.White);
        pen.Fill(pen.Circle(0, 13, 4), Color.White);
    }

    private static void DrawStar(Painter p, Color colour)
    {
        var pen = Pen.Centred(p, 96);
        // Full and empty stars differ in colour alone, so one can replace the other without a
        // shift.
        pen.Toon(pen.Star(0, 3, 44, 21), colour, outline: 4.5f);
        pen.Fill(pen.Star(0, 5, 24, 12), Painter.Lighten(colour, 0.3f));
    }

    private static void DrawBarBack(Painter p)
    {
        var bar = Shape.RoundedRect(2, 2, p.Width - 4, p.Height - 4, (p.Height - 4) / 2);
        p.Fill(bar, new Color(0.15f, 0.1f, 0.06f, 0.85f));
        p.Fill(bar.Shrink(4), new Color(0.3f, 0.22f, 0.15f, 0.9f));
    }

    private static void DrawBarFill(Painter p, Color colour)
    {
        // Inset by 4 where the back is inset by 2, so a fill laid over a back of equal size leaves
        // a thin dark rim around it.
        var bar = Shape.RoundedRect(4, 4, p.Width - 8, p.Height - 8, (p.Height - 8) / 2);
        p.FillVertical(bar, Painter.Lighten(colour, 0.2f), Painter.Darken(colour, 0.85f));
        p.Fill(Shape.RoundedRect(14, 9, p.Width - 28, (p.Height - 8) * 0.28f, 5), new Color(1, 1, 1, 0.4f));
    }

    private static void DrawHand(Painter p)
    {
        // a pointing glove, finger up, for the tutorial
        var pen = new Pen(p, p.Width / 2, p.Height / 2, p.Width / 160);
        var skin = H("#FFFFFF");
        // Joined into one shape so that the outline runs round the whole hand and not round each
        // finger; the thin grey lines below then mark the fingers.
        var hand = Shape.Union(
            pen.Box(-18, -90, 30, 110, 15),
            pen.Box(-40, -10, 90, 80, 30),
            pen.Box(8, -30, 26, 56, 13),
            pen.Box(30, -20, 24, 50, 12),
            pen.Ellipse(-44, 22, 16, 28, -30));
        pen.Toon(hand, skin, outline: 6);
        pen.Fill(pen.Line(10, -26, 10, 0, 3).Union(pen.Line(32, -16, 32, 4, 3)), H("#C8C8D0"));
        pen.Toon(pen.Box(-36, 62, 82, 26, 10), Blue, outline: 5, shadow: false);
    }
}

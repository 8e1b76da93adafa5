using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The shop's own pieces: the card an offer stands on and the outline of an empty slot, the tab buttons
/// (a warm one for the tab showing, a quieter one for the others) and the refresh arrows of the crop cards.
/// Cards and tabs stretch by their middle.
/// </summary>
internal static class Shop
{
    public static void Register(PictureLibrary lib)
    {
        lib.Register("shop_slot", 260, 460, 50, DrawSlot);
        lib.Register("shop_slot_empty", 260, 460, 50, DrawEmptySlot);
        lib.Register("shop_tab_selected", 300, 110, 44, p => DrawTab(p, H("#8E5A30"), H("#FFF3D6")));
        lib.Register("shop_tab_normal", 300, 110, 44, p => DrawTab(p, H("#B58A5E"), H("#E9D3AC")));
        lib.Register("icon_refresh", 128, 128, p => DrawRefresh(Pen.Centred(p, 128)));
    }

    private static void DrawSlot(Painter p)
    {
        var card = Shape.RoundedRect(6, 6, p.Width - 12, p.Height - 18, 36);
        p.Cartoon(card, H("#FFF8E8"), outline: 5, highlight: false);

        // a soft stage behind the offer's icon
        p.Fill(Shape.Ellipse(p.Width / 2, p.Height * 0.38f, p.Width * 0.36f, p.Width * 0.3f), new Color(1f, 0.86f, 0.55f, 0.45f), 16);
        p.Fill(Shape.RoundedRect(18, 14, p.Width - 36, (p.Height - 30) * 0.16f, 26), new Color(1, 1, 1, 0.4f));
    }

    private static void DrawEmptySlot(Painter p)
    {
        // a recess in the panel where an offer would stand
        var card = Shape.RoundedRect(8, 8, p.Width - 16, p.Height - 16, 36);
        p.Fill(card, H("#E6CC9C"));
        p.Fill(Shape.RoundedRect(8, 8, p.Width - 16, 18, 12), new Color(0.45f, 0.3f, 0.16f, 0.25f), 6);
        p.Fill(card.Stroke(6), H("#C9A877"));
    }

    private static void DrawTab(Painter p, Color edge, Color face)
    {
        var body = Shape.RoundedRect(6, 6, p.Width - 12, p.Height - 16, 34);
        p.Fill(body.Move(0, 5), new Color(0.1f, 0.06f, 0.02f, 0.25f), 5);
        p.Fill(body, edge);
        p.Fill(Shape.RoundedRect(14, 12, p.Width - 28, p.Height - 32, 28), face);
        p.Fill(Shape.RoundedRect(24, 16, p.Width - 48, (p.Height - 32) * 0.35f, 18), new Color(1, 1, 1, 0.3f));
    }

    /// <summary>Two arrows chasing each other round a circle.</summary>
    private static void DrawRefresh(Pen p)
    {
        var white = Color.White;
        var arcs = p.Arc(0, 0, 34, 14, 200, 330).Union(p.Arc(0, 0, 34, 14, 20, 150));
        var heads = p.Poly(30, -40, 62, -20, 26, -6).Union(p.Poly(-30, 40, -62, 20, -26, 6));
        p.Fill(arcs.Union(heads).Move(0, 3 * p.S), new Color(0.1f, 0.06f, 0.02f, 0.35f), 3);
        p.Fill(arcs.Union(heads), white);
    }
}

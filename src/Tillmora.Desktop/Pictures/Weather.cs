using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;
using S = Tillmora.Desktop.Pictures.Symbols;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The pictures of the weather and the daily goals on the farm's HUD: the rainbow button's arc, and the
/// goal rows' rest clock and the swap button (two turning arrows around the play mark of an ad).
/// </summary>
internal static class Weather
{
    public static void Register(PictureLibrary lib)
    {
        lib.Register("icon_rainbow", 128, 96, p => S.Rainbow(new Pen(p, p.Width / 2, p.Height * 0.42f, p.Width / 150f)));
        lib.Register("icon_goal_clock", 96, 96, p => S.Clock(Pen.Centred(p, 110)));
        lib.Register("icon_goal_refresh", 96, 96, p => Swap(Pen.Centred(p, 128)));
    }

    /// <summary>Two arrows chasing each other round a circle, with the play mark of an ad in the middle.</summary>
    private static void Swap(Pen p)
    {
        var colour = H("#4BB07A");
        p.Toon(p.Arc(0, 0, 40, 12, 200, 340), colour, outline: 3);
        p.Toon(p.Arc(0, 0, 40, 12, 20, 160), colour, outline: 3);
        p.Toon(p.Poly(30, -46, 52, -18, 22, -14), colour, outline: 3);
        p.Toon(p.Poly(-30, 46, -52, 18, -22, 14), colour, outline: 3);
        p.Toon(p.Poly(-10, -16, 18, 0, -10, 16), Color.White, outline: 3);
    }
}

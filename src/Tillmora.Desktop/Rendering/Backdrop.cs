namespace Tillmora.Desktop.Rendering;

/// <summary>
/// Where a frame can be cut in two for the backdrop: everything below a dimming panel (a plain,
/// translucent, unclipped quad over the whole screen, as a popup lays over the farm) is kept in an
/// off-screen texture, so that while the panel fades or the popup moves only the texture, the panel
/// and what lies above it are drawn on the screen, not the whole farm again.
/// </summary>
public static class Backdrop
{
    /// <summary>Below this many quads under the panel, drawing them is as cheap as the texture.</summary>
    public const int MinItems = 24;

    /// <summary>
    /// How many items of the list go into the backdrop: the index of the topmost dimming panel, or -1
    /// when there is none (or too little below it to be worth keeping).
    /// </summary>
    public static int CutOf(DrawList list, uint plainTexture)
    {
        var items = list.Items;
        var screen = list.Screen;
        for (var i = items.Length - 1; i >= MinItems; i--)
        {
            if (IsDimmer(items[i], plainTexture, screen))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether a quad is a translucent plain panel, upright and unclipped, covering the whole screen.</summary>
    public static bool IsDimmer(in DrawItem q, uint plainTexture, PixelRect screen)
    {
        if (q.Texture != plainTexture || !q.Clip.IsNone || q.Colour.A == 0 || q.Colour.A == 255)
        {
            return false;
        }

        if (q.TopLeft.X != q.BottomLeft.X || q.TopRight.X != q.BottomRight.X || q.TopLeft.Y != q.TopRight.Y || q.BottomLeft.Y != q.BottomRight.Y)
        {
            return false;
        }

        var x0 = MathF.Min(q.TopLeft.X, q.TopRight.X);
        var x1 = MathF.Max(q.TopLeft.X, q.TopRight.X);
        var y0 = MathF.Min(q.TopLeft.Y, q.BottomLeft.Y);
        var y1 = MathF.Max(q.TopLeft.Y, q.BottomLeft.Y);
        return x0 <= screen.X && y0 <= screen.Y && x1 >= screen.Right && y1 >= screen.Bottom;
    }
}

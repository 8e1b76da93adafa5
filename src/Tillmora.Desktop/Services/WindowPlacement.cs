using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>
/// The window's size and position between runs, kept in the preferences. A saved place is used only
/// while it still makes sense: a size the window accepts, no larger than the biggest monitor, and a
/// top-left corner on a monitor now connected (else the window opens centred).
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null)
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";

    /// <summary>How much of the window's top-left corner must be on a monitor to keep the position.</summary>
    public const int GrabMargin = 40;

    /// <summary>The saved place, or the fallback size at no particular position.</summary>
    public static WindowPlacement Load(IPreferences prefs, int fallbackWidth, int fallbackHeight, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        var w = prefs.GetInt(WidthKey, -1);
        var h = prefs.GetInt(HeightKey, -1);
        if (!Fits(w) || !Fits(h))
        {
            (w, h) = (fallbackWidth, fallbackHeight);
        }

        if (monitors.Count > 0)
        {
            // never larger than the biggest monitor, keeping the shape
            var maxW = monitors.Max(m => m.W);
            var maxH = monitors.Max(m => m.H);
            var shrink = Math.Min(1.0, Math.Min(maxW / (double)w, maxH / (double)h));
            w = Math.Max(CommandLine.MinSide, (int)(w * shrink));
            h = Math.Max(CommandLine.MinSide, (int)(h * shrink));
        }

        if (!prefs.HasKey(XKey) || !prefs.HasKey(YKey))
        {
            return new WindowPlacement(w, h);
        }

        var x = prefs.GetInt(XKey);
        var y = prefs.GetInt(YKey);
        var onScreen = monitors.Any(m => x + GrabMargin > m.X && x + GrabMargin < m.X + m.W && y + (GrabMargin / 2) >= m.Y && y + (GrabMargin / 2) < m.Y + m.H);
        return onScreen ? new WindowPlacement(w, h, x, y) : new WindowPlacement(w, h);
    }

    public void Save(IPreferences prefs)
    {
        if (!Fits(Width) || !Fits(Height))
        {
            return;
        }

        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            prefs.SetInt(XKey, x);
            prefs.SetInt(YKey, y);
        }

        prefs.Save();
    }

    private static bool Fits(int side) => side is >= CommandLine.MinSide and <= CommandLine.MaxSide;
}

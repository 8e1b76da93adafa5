/*
 * Checks that a window's size and position survive a save and load, and that stored values which
 * no longer suit the monitors are corrected on load. An in-memory preference store carries the
 * values between the two steps. Load also gets a default size of 540x960 and the monitor list to
 * judge them by.
 */
using Tillmora.Desktop.Services;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly (int X, int Y, int W, int H)[] OneMonitor = { (0, 0, 1920, 1080) };

    [Fact]
    public void A_saved_place_comes_back_in_the_next_run()
    {
        var prefs = new MemoryPreferences();
        new WindowPlacement(800, 1000, 300, 20).Save(prefs);
        Assert.Equal(new WindowPlacement(800, 1000, 300, 20), WindowPlacement.Load(prefs, 540, 960, OneMonitor));
        Assert.Equal(new WindowPlacement(540, 960), WindowPlacement.Load(new MemoryPreferences(), 540, 960, OneMonitor));
    }

    /// <summary>
    /// Each row holds the stored width, height, x and y, then the expected result. For 2160x3840
    /// the scale is 1080 / 3840 = 0.28125, and 2160 * 0.28125 = 607.5 comes out as 607.
    /// </summary>
    public static TheoryData<int, int, int, int, WindowPlacement> Doubtful => new()
    {
        // a monitor since unplugged: the size stays, the window opens centred
        { 800, 1000, 2500, 100, new WindowPlacement(800, 1000) },
        { 800, 1000, -900, 100, new WindowPlacement(800, 1000) },

        // bigger than any monitor: shrunk to fit, keeping its shape
        { 2160, 3840, 0, 0, new WindowPlacement(607, 1080, 0, 0) },

        // nonsense from a damaged or hand-edited file: the default size
        { 10, -5, 0, 0, new WindowPlacement(540, 960, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Doubtful))]
    public void A_saved_place_that_no_longer_fits_is_put_right(int w, int h, int x, int y, WindowPlacement expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(WindowPlacement.WidthKey, w);
        prefs.SetInt(WindowPlacement.HeightKey, h);
        prefs.SetInt(WindowPlacement.XKey, x);
        prefs.SetInt(WindowPlacement.YKey, y);
        Assert.Equal(expected, WindowPlacement.Load(prefs, 540, 960, OneMonitor));
    }
}

/*
 * Saves a window size, runs the game twice over the same data folder and measures each run's
 * screenshot to see what size the window took. The first run must follow the saved size and the
 * second its --size argument. The preferences are read last, because they must still hold the
 * saved size after the overriding run.
 */
using Tillmora.Desktop.Services;
using Tillmora.Engine.Platform;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>The window's size between runs, and --size, in a real window.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowPlacementWindowTests(VirtualDisplay display) : WindowTestBase(display, "place")
{
    [WindowFact]
    public void The_window_opens_at_the_size_it_was_left_at_and_size_overrides_it_for_one_run()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        Directory.CreateDirectory(data);
        var prefs = FilePreferences.InFolder(data);
        // Height is greater than width here, so swapping the two anywhere would fail the checks.
        new WindowPlacement(700, 800, 40, 30).Save(prefs);

        var remembered = Run(x, data, "remembered.png");
        Assert.Equal((700, 800), (remembered.Width, remembered.Height));

        var chosen = Run(x, data, "chosen.png", "--size", "1000x600");
        Assert.Equal((1000, 600), (chosen.Width, chosen.Height));

        // --size is for that run only: the remembered size is still the one the player left
        var after = FilePreferences.InFolder(data);
        Assert.Equal(700, after.GetInt(WindowPlacement.WidthKey));
        Assert.Equal(800, after.GetInt(WindowPlacement.HeightKey));
    }

    private Png Run(string x, string data, string shot, params string[] extra)
    {
        var path = Path.Combine(Temp, shot);
        var args = new List<string> { "--data-dir", data, "--frames", "20", "--screenshot", path, "--scene", ShowcaseScene.Name };
        args.AddRange(extra);
        using var game = GameProcess.StartOn(x, args);
        // Checked before the screenshot is read, so a failed run reports the game's own errors.
        Assert.True(game.Wait(TimeSpan.FromSeconds(60)) == 0, game.Errors);
        return Png.Read(path);
    }
}

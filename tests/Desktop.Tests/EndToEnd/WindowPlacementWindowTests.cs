using Tillmora.Desktop.Services;
using Tillmora.Engine.Platform;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>The window's size between runs, and --size, in a real window.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowPlacementWindowTests : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tillmora-place-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementWindowTests(VirtualDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(temp);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_window_opens_at_the_size_it_was_left_at_and_size_overrides_it_for_one_run()
    {
        var x = display.Get();
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        var prefs = FilePreferences.InFolder(data);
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
        var path = Path.Combine(temp, shot);
        var args = new List<string> { "--data-dir", data, "--frames", "20", "--screenshot", path, "--scene", ShowcaseScene.Name };
        args.AddRange(extra);
        using var game = GameProcess.Start(args, env =>
        {
            env.Remove("WAYLAND_DISPLAY");
            env["DISPLAY"] = x;
        });
        Assert.True(game.Wait(TimeSpan.FromSeconds(60)) == 0, game.Errors);
        return Png.Read(path);
    }
}

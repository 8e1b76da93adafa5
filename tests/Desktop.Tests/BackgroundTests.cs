using System.Numerics;
using Tillmora.Core;
using Tillmora.Desktop.Pictures;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests;

public class BackgroundTests
{
    /// <summary>Pixels of a background's picture per world unit, as painted here.</summary>
    private const int PerUnit = 20;

    /// <summary>
    /// Behind the coin, diamond and seed counters, wherever the farm's HUD puts them at the window sizes
    /// the game runs at, every country's background shows plain sky: no landmark, palm, hill, sun or cloud
    /// comes through the counters' see-through backs. Read from the real farm's node tree (where the
    /// counters are) and the painted pictures (what is behind them): each row of pixels there is one colour.
    /// </summary>
    [Fact]
    public void Nothing_of_any_farms_background_shows_behind_the_counters_at_any_window_size()
    {
        (int, int)[] sizes = [(480, 640), (540, 960), (1080, 1920), (1080, 2280), (1600, 900), (1920, 1080), (1280, 1024), (2560, 1080)];
        var zones = sizes.Select(static s => (Size: s, Boxes: CounterBoxes(s.Item1, s.Item2))).ToList();

        var library = new PictureLibrary();
        BuiltInPictures.RegisterAll(library);
        var size = FarmLayout.BackgroundSize;
        var problems = new List<string>();
        foreach (var name in new[] { "bg_vietnam", "bg_usa", "bg_russia", "bg_japan", "bg_italy" })
        {
            var picture = library.Paint(name, (int)(size.X * PerUnit), (int)(size.Y * PerUnit));
            foreach (var (window, boxes) in zones)
            {
                foreach (var (counter, box) in boxes)
                {
                    if (FirstBrokenRow(picture, box) is { } y)
                    {
                        problems.Add($"{name} at {window.Item1}x{window.Item2}: something shows behind the {counter} at world y {y:0.00}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The world height of the first row of pixels under a world box that is not one colour, or null.</summary>
    private static float? FirstBrokenRow(Painter picture, Rect box)
    {
        var size = FarmLayout.BackgroundSize;
        var x0 = (int)MathF.Floor((box.X + (size.X / 2)) * PerUnit);
        var x1 = (int)MathF.Ceiling((box.XMax + (size.X / 2)) * PerUnit);
        var y0 = (int)MathF.Floor(((size.Y / 2) - box.YMax) * PerUnit);
        var y1 = (int)MathF.Ceiling(((size.Y / 2) - box.Y) * PerUnit);
        x0 = Math.Clamp(x0, 0, picture.PixelWidth - 1);
        x1 = Math.Clamp(x1, 0, picture.PixelWidth - 1);
        y0 = Math.Clamp(y0, 0, picture.PixelHeight - 1);
        y1 = Math.Clamp(y1, 0, picture.PixelHeight - 1);
        for (var y = y0; y <= y1; y++)
        {
            var first = picture.PixelAt(x0, y);
            for (var x = x0 + 1; x <= x1; x++)
            {
                var c = picture.PixelAt(x, y);
                if (MathF.Abs(c.R - first.R) + MathF.Abs(c.G - first.G) + MathF.Abs(c.B - first.B) > 4f / 255f)
                {
                    return (size.Y / 2) - ((y + 0.5f) / PerUnit);
                }
            }
        }

        return null;
    }

    /// <summary>Where the real farm's counters stand, in world units, at a window size.</summary>
    private static List<(string Name, Rect Box)> CounterBoxes(int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-backgrounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder, display: new FixedDisplay(width, height), clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc))));
            GameSetup.Configure(host);
            host.Scenes.Register("Start", static root => root.AddChild(new BaseScreen("Screen")));
            host.Scenes.LoadImmediately("Start");
            host.SceneRoot!.AddChild(new GameBase());
            host.Frames();
            host.Scenes.LoadImmediately(SceneNames.Game);
            host.Frames(3);
            var info = GameContext.Of(host)!.Farm!.infoWidget!;
            var boxes = new List<(string, Rect)>();
            foreach (var counter in new[] { info.goldButton, info.diamondButton, info.seedButton })
            {
                var r = counter.CanvasRect;
                var a = host.ScreenToWorld(host.CanvasToScreen(r.Min));
                var b = host.ScreenToWorld(host.CanvasToScreen(r.Max));
                boxes.Add((counter.Name, Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b))));
            }

            var game = GameContext.Of(host)!.Game!;
            Tillmora.Engine.Core.Node.Destroy(game);
            host.Frames();
            return boxes;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/*
 * Runs GameShare.WritePicture on a headless host whose screen capture is a delegate, so a test
 * decides whether taking a picture yields bytes, null or an exception. HostWith builds that host
 * over a temporary folder made for the test, which is deleted in a finally block. The first test
 * also uses the delegate to look at the screen in the very moment of capture. The second checks
 * that an empty path stands for having no picture.
 */
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Tests.Shop;

/// <summary>The picture of the farm that goes with a share.</summary>
public class GameShareTests
{
    private sealed class Capture(Func<byte[]?> take) : IScreenCapture
    {
        public byte[]? CapturePng() => take();
    }

    /// <summary>
    /// Takes the default services over one by one, because only ScreenCapture is to differ from
    /// them.
    /// </summary>
    private static HeadlessHost HostWith(IScreenCapture capture, string folder)
    {
        var s = HeadlessHost.CreateServices(dataFolder: folder);
        return new HeadlessHost(new PlatformServices
        {
            Clock = s.Clock,
            App = s.App,
            Preferences = s.Preferences,
            Display = s.Display,
            Audio = s.Audio,
            Ads = s.Ads,
            Analytics = s.Analytics,
            Notifications = s.Notifications,
            Share = s.Share,
            Pictures = s.Pictures,
            ScreenCapture = capture,
        });
    }

    [Fact]
    public void The_picture_is_the_farm_without_the_popups_over_it_written_to_the_cache_as_tillmora_png()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-share-" + Guid.NewGuid().ToString("N"));
        try
        {
            var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 };
            var alphas = new List<float>();
            // Filled when the scene loads; the capture delegate reads it only later, inside
            // WritePicture, so it has to be loaded first.
            BaseScreen screen = null!;
            var host = HostWith(new Capture(() =>
            {
                alphas.AddRange(screen.CurrentPopups.Select(static p => p.Alpha));
                alphas.AddRange(screen.CurrentPanels.Select(static p => p.Alpha));
                return png;
            }), folder);
            host.Resources.Register("Popups/Test", static () => new Popup("Test") { Animated = false });
            host.Scenes.Register("S", root => screen = root.AddChild(new BaseScreen("Screen")));
            host.Scenes.LoadImmediately("S");
            host.Frames();
            screen.OpenPopup("Popups/Test");
            host.Frames(30);
            Assert.Single(screen.CurrentPopups);

            var path = GameShare.WritePicture(host);
            Assert.Equal(Path.Combine(host.Services.App.CacheFolder, GameShare.PictureFile), path);
            Assert.Equal(png, File.ReadAllBytes(path));
            // One popup and one panel give two values, both zero while the picture was taken; the
            // next line shows the popup visible again afterwards.
            Assert.Equal(new[] { 0f, 0f }, alphas);
            Assert.Equal(1f, screen.CurrentPopups[0].Alpha);
            Assert.False(File.Exists(path + ".part"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_platform_that_takes_no_picture_shares_without_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-share-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal("", GameShare.WritePicture(HostWith(new Capture(static () => null), folder)));
            // An exception from the capture does not reach the caller: it ends in the same empty
            // path as null.
            Assert.Equal("", GameShare.WritePicture(HostWith(new Capture(static () => throw new InvalidOperationException("no GL")), folder)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

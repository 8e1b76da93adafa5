using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

public class PopupFrameTests
{
    /// <summary>
    /// Every popup the game registers (its own and every feature module's, found by walking the
    /// registered paths) stands on the shared panel with a titled ribbon.
    /// </summary>
    [Fact]
    public void Every_registered_popup_sits_on_the_shared_frame()
    {
        using var f = new GameFixture();
        var paths = f.Host.Resources.Paths.Where(static p => p.StartsWith("Popups/", StringComparison.Ordinal)).ToList();
        Assert.Contains("Popups/WelcomePopup", paths);
        Assert.Contains("Popups/UpgradePopup", paths);
        foreach (var path in paths)
        {
            var popup = Assert.IsAssignableFrom<Popup>(f.Host.Resources.Get(path).Instantiate());
            Assert.Equal(HudPopups.NameOf(path), popup.Name);
            var images = popup.FindDescendants<ImageNode>();
            Assert.True(images.Count(i => i.Picture == UiPictures.Panel) == 1, $"{path} has not one shared panel");
            var ribbon = images.Single(i => i.Picture == UiPictures.Ribbon);
            Assert.True(ribbon.FindDescendants<TextNode>().Single().Text.Length > 0, $"{path} has an empty title");
        }
    }
}

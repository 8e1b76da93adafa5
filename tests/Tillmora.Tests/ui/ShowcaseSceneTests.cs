/*
 * Loads the showcase scene headlessly and clicks its button twice, checking the counter, panel
 * colour and particles.
 */
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

public class ShowcaseSceneTests
{
    [Fact]
    public void Clicking_the_button_counts_and_turns_the_panel_green()
    {
        var host = HeadlessHost.Create();
        GameSetup.Configure(host);
        host.Scenes.LoadImmediately(ShowcaseScene.Name);
        host.Frames(30);

        var canvas = host.SceneRoot!.FindDescendant<CanvasNode>()!;
        var button = (ButtonNode)canvas.Find("Button")!;
        var panel = (PanelNode)canvas.Find("Panel")!;
        var counter = (TextNode)panel.Find("Counter")!;
        Assert.Equal(ShowcaseScene.PanelIdle, panel.Color);

        host.Click(button);
        // The colour is compared exactly, so any gradual change must be over by now, while some
        // particles must still be alive.
        host.Seconds(0.5);
        Assert.Equal("1 click", counter.Text);
        Assert.Equal(ShowcaseScene.PanelClicked, panel.Color);
        Assert.True(canvas.FindDescendant<ParticleEmitter>()!.AliveCount > 0);

        host.Click(button);
        // No frames are requested after this click, so the text must be current when Click
        // returns.
        Assert.Equal("2 clicks", counter.Text);
    }
}

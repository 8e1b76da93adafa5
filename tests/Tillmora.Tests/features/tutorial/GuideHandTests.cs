using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.Tutorial;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Tutorial;

/// <summary>
/// The hand points only at what can be seen, and keeps to its target: it waits while a popup's dimming,
/// another control or an ad card stands in front of the target and comes back when it goes; it moves
/// with the target when the window changes shape; and the names it asks for are answered by whoever
/// owns them, the latest live owner first.
/// </summary>
public class GuideHandTests
{
    public static TheoryData<string> Covers => new() { "popup", "control", "card" };

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_hand_waits_while_something_stands_in_front_of_its_target(string cover)
    {
        using var rig = new FarmSceneRig();
        rig.Host.Seconds(0.2);
        var guide = rig.Guide;
        Assert.Equal(GuideTargets.Plot(1), guide.HandTarget);

        Node? blocker = null;
        switch (cover)
        {
            case "popup":
                HudPopups.Open(SeedPopup.Path);
                rig.UntilPopup<SeedPopup>();
                break;
            case "control":
                // a button of the HUD over the plot's middle
                var button = rig.Farm.UIRoot.AddChild(new ImageNode("Blocker") { RaycastTarget = true });
                var c = guide.TargetRect.Center;
                button.Place(Vector2.Zero, c, new Vector2(60, 60));
                blocker = button;
                break;
            default:
                // a card over the whole screen that owns the presses, as an ad's does
                var card = rig.Farm.AddChild(new CanvasNode("Card") { SortOrder = GuideHand.LayerOrder + 1 });
                card.AddChild(new ImageNode("Cover") { RaycastTarget = true }).Stretch();
                blocker = card;
                break;
        }

        rig.Host.Frames(2);
        Assert.Null(guide.Hand);
        Assert.Null(guide.HandTarget);

        if (blocker is null)
        {
            rig.Farm.CloseCurrentPopup();
        }
        else
        {
            Node.Destroy(blocker);
        }

        rig.Host.Seconds(1);
        Assert.Equal(GuideTargets.Plot(1), guide.HandTarget);
        Assert.Same(guide.Hand, ScreenProbe.FrontMostDrawnAt(rig.Host, guide.Fingertip));
    }

    [Theory]
    [InlineData(540, 960, 1600, 900)]
    [InlineData(1600, 900, 480, 640)]
    public void The_hand_follows_its_target_when_the_window_changes_shape(int width, int height, int newWidth, int newHeight)
    {
        var display = new FixedDisplay(width, height);
        using var rig = new FarmSceneRig(display: display);
        rig.Host.Seconds(0.2);
        var guide = rig.Guide;
        var before = guide.TargetRect;
        AssertBeside(rig, guide);

        display.Width = newWidth;
        display.Height = newHeight;
        rig.Host.Frames(2);
        Assert.Equal(GuideTargets.Plot(1), guide.HandTarget);
        Assert.NotEqual(before, guide.TargetRect);
        Assert.Equal(ScreenProbe.OnCanvas(rig.Plot(1).overlay), guide.TargetRect);
        AssertBeside(rig, guide);
    }

    [Fact]
    public void A_name_is_answered_by_its_latest_live_owner_and_goes_with_it()
    {
        using var rig = new FarmSceneRig();
        var targets = GuideTargets.Of(rig.Host);
        var first = rig.Farm.UIRoot.AddChild(new UINode("First"));
        var second = rig.Farm.UIRoot.AddChild(new UINode("Second"));
        var shown = true;
        targets.Add("test:thing", first);
        targets.Add("test:thing", second, () => shown ? second : null);
        Assert.Same(second, targets.Find("test:thing"));

        // an owner with nothing to show says so; it does not hand the name to an older owner
        shown = false;
        Assert.Null(targets.Find("test:thing"));
        Assert.Same(second, targets.Owner("test:thing"));

        Node.Destroy(second);
        rig.Host.Frames();
        Assert.Same(first, targets.Find("test:thing"));
        Node.Destroy(first);
        rig.Host.Frames();
        Assert.Null(targets.Find("test:thing"));
        Assert.DoesNotContain("test:thing", targets.Names);

        // the farm's own names are there, each plot's among them
        Assert.Contains(GuideTargets.Plot(9), targets.Names);
        Assert.Same(rig.Plot(9).overlay, targets.Find(GuideTargets.Plot(9)));
    }

    private static void AssertBeside(FarmSceneRig rig, FarmTutorial guide)
    {
        var hand = guide.Hand!;
        var h = ScreenProbe.OnCanvas(hand);
        var t = guide.TargetRect;
        Assert.True(ScreenProbe.Overlap(h, t) < 1, $"the hand {h} covers its target {t}");
        Assert.True(h.X <= t.XMax + 2 && t.X <= h.XMax + 2 && h.Y <= t.YMax + 2 && t.Y <= h.YMax + 2, $"the hand {h} stands away from its target {t}");
        var screen = new Rect(0, 0, rig.Host.CanvasSize.X, rig.Host.CanvasSize.Y);
        Assert.True(screen.Contains(h.Min) && screen.Contains(h.Max), $"the hand {h} leaves the screen {screen}");
        Assert.Same(hand, ScreenProbe.FrontMostDrawnAt(rig.Host, guide.Fingertip));
    }
}

/*
 * Exercises how BaseScreen queues, stacks and closes popups, and how AnimatedButton limits its
 * clicks. Setup registers two popup factories and loads a scene with one screen; the tests then
 * call OpenPopup and run frames, because a popup appears only in a later frame. PlainPopup turns
 * its animation off and goes in the frame it closes, while FancyPopup keeps the default and takes
 * about half a second, and several checks rest on that difference. Waits are chosen to fall just
 * before or after such a delay.
 */
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Input;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

public class BaseScreenTests
{
    private sealed class PlainPopup : Popup
    {
        public PlainPopup()
            : base("PlainPopup")
        {
            Animated = false;
        }
    }

    private sealed class FancyPopup : Popup
    {
        public FancyPopup()
            : base("FancyPopup")
        {
        }
    }

    /// <summary>
    /// Loading the scene creates the screen, and BaseScreen.Current is read only after a frame has
    /// run. The returned host must be stepped by the test, as nothing moves on without it.
    /// </summary>
    private static (HeadlessHost Host, BaseScreen Screen) Setup()
    {
        var host = HeadlessHost.Create();
        host.Resources.Register("Popups/PlainPopup", () => new PlainPopup());
        host.Resources.Register("Popups/FancyPopup", () => new FancyPopup());
        host.Scenes.Register("S", r => r.AddChild(new BaseScreen("Screen")));
        host.Scenes.LoadImmediately("S");
        host.Frames();
        return (host, BaseScreen.Current!);
    }

    [Fact]
    public void Requests_made_while_a_popup_is_open_wait_then_each_opens_behind_its_own_panel()
    {
        var (host, screen) = Setup();
        var opened = new List<string>();
        screen.OpenPopup("Popups/FancyPopup", p => opened.Add("first"));
        Assert.Empty(screen.CurrentPopups);
        host.Frames(2);
        Assert.Single(screen.CurrentPopups);
        var panel = screen.CurrentPanels[0];
        Assert.Equal("Panel", panel.Name);
        // Gives the panel time to fade in to its full PanelAlpha, which the later fade-out check
        // compares against.
        host.Seconds(0.3);
        Assert.Equal(BaseScreen.PanelAlpha, panel.Color.A, 4);

        screen.OpenPopup("Popups/PlainPopup", p => opened.Add("second"));
        screen.OpenPopup("Popups/PlainPopup", p => opened.Add("third"));
        // Five frames are more than an opening needs, so the two requests are being held back by
        // the open popup and are not merely slow.
        host.Frames(5);
        Assert.Equal(new[] { "first" }, opened);

        screen.CloseCurrentPopup();
        host.Frames(3);
        Assert.Equal(new[] { "first", "second", "third" }, opened);
        // One close lets both waiting requests through, in the order they were made, and the two
        // then stand open together.
        Assert.Equal(2, screen.CurrentPopups.Count);
        Assert.Equal(2, screen.CurrentPanels.Count);
        Assert.NotSame(screen.CurrentPanels[0], screen.CurrentPanels[1]);

        // the closed popup's panel lets taps through at once and fades out with the popup
        Assert.False(panel.RaycastTarget);
        // Only three frames have passed since the close, so the panel is part way through its fade
        // and not yet destroyed.
        Assert.True(panel.Color.A < BaseScreen.PanelAlpha);
        host.Seconds(BaseScreen.PanelFadeOut + 0.1);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void Over_opens_on_top_at_once_and_closing_it_leaves_the_one_below()
    {
        var (host, screen) = Setup();
        screen.OpenPopup("Popups/PlainPopup");
        host.Frames(2);
        var below = screen.TopPopup!;
        // With over set, the request skips the wait that the previous test shows for ordinary
        // ones.
        screen.OpenPopup("Popups/FancyPopup", over: true);
        host.Frames(2);
        Assert.Equal(2, screen.CurrentPopups.Count);
        Assert.IsType<FancyPopup>(screen.TopPopup);

        screen.CloseCurrentPopup();
        // Checked before any frame runs: the popup below becomes the top one within the close call
        // itself.
        Assert.Same(below, screen.TopPopup);
        host.Frames();
        Assert.Single(screen.CurrentPopups);
    }

    [Fact]
    public void A_popup_without_animation_goes_in_the_frame_it_closes_an_animated_one_half_a_second_later()
    {
        var (host, screen) = Setup();
        screen.OpenPopup("Popups/PlainPopup");
        host.Frames(2);
        var plain = screen.TopPopup!;
        var closed = 0;
        plain.OnClose += () => closed++;
        plain.Close();
        // The second call must do nothing, which the count of one OnClose below confirms.
        plain.Close();
        host.Frames();
        Assert.True(plain.IsDestroyed);
        Assert.Equal(1, closed);

        screen.OpenPopup("Popups/FancyPopup");
        host.Frames(2);
        var fancy = screen.TopPopup!;
        // This button and the one placed below share the same centre and size, so a tap there
        // would hit this one if the closing popup still took input.
        var inside = fancy.AddChild(new AnimatedButton("Inside"));
        inside.Place(new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(400, 400));
        var below = screen.UIRoot.AddChild(new AnimatedButton("Below"));
        below.Place(new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(400, 400));
        // Moving it to first place among the root's children puts it beneath the popup.
        below.SetSiblingIndex(0);
        var belowClicks = 0;
        below.onClick += () => belowClicks++;
        host.Frames();
        fancy.Close();
        Assert.Empty(screen.CurrentPopups);

        // while it animates out, a tap reaches what is below it
        host.Click(below);
        // Covers the tenth of a second an animated button waits between the click and its action.
        host.Seconds(0.15);
        Assert.Equal(1, belowClicks);
        // About 0.4 s after the close the popup still exists; the next 0.2 s carries it past the
        // half second.
        host.Seconds(0.25);
        Assert.False(fancy.IsDestroyed);
        host.Seconds(0.2);
        Assert.True(fancy.IsDestroyed);

        Assert.Throws<KeyNotFoundException>(() => screen.OpenPopup("Popups/NoSuchPopup"));
        // Nothing is open and fancy is already destroyed, so both calls pass only if they return
        // without throwing.
        screen.CloseCurrentPopup();
        screen.ClosePopup(fancy);
    }

    private sealed class ButtonPopup : Popup
    {
        public ButtonPopup()
            : base("ButtonPopup")
        {
            Animated = false;
            // Setting closeButton is what sends Escape through this handler. Handled counts runs
            // of the handler, so a repeated press would show even though the popup closes only
            // once.
            closeButton = AddChild(new AnimatedButton("Close"));
            closeButton.onClick += () =>
            {
                Handled++;
                Close();
            };
        }

        public int Handled { get; private set; }
    }

    [Fact]
    public void Escape_closes_the_top_popup_through_its_close_button_when_it_has_one()
    {
        var (host, screen) = Setup();
        host.Resources.Register("Popups/ButtonPopup", () => new ButtonPopup());
        screen.OpenPopup("Popups/PlainPopup");
        host.Frames(2);
        host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        host.Frames();
        Assert.Empty(screen.CurrentPopups);

        screen.OpenPopup("Popups/ButtonPopup");
        host.Frames(2);
        var popup = (ButtonPopup)screen.TopPopup!;
        // Both key presses are queued before a frame runs, so the second arrives while the first
        // is still being acted on; the handler must run once.
        host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        host.Seconds(0.3);
        Assert.Equal(1, popup.Handled);
        Assert.Empty(screen.CurrentPopups);
    }

    [Fact]
    public void An_animated_button_acts_once_per_half_second_a_tenth_of_a_second_after_the_click()
    {
        var (host, screen) = Setup();
        var button = screen.UIRoot.AddChild(new AnimatedButton("Buy"));
        button.Place(new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(300, 120));
        var actions = new List<double>();
        button.onClick += () => actions.Add(host.Time.Elapsed);
        host.Frames();

        host.Click(button);
        // Read after Click returns, so frames spent on the click itself are not part of the
        // measured delay.
        var clickedAt = host.Time.Elapsed;
        Assert.Equal("Pressed", button.Animator.Current);
        // Falls inside the half second after the first click and is dropped, not saved for later.
        host.Click(button);
        host.Seconds(0.2);
        Assert.Single(actions);
        Assert.InRange(actions[0] - clickedAt, 0.09, 0.12);

        // With the 0.2 s above this makes 0.6 s since the clicks, past the half-second limit.
        host.Seconds(0.4);
        host.Click(button);
        host.Seconds(0.2);
        Assert.Equal(2, actions.Count);

        button.Interactable = false;
        // Waits out the click limit first, so only Interactable can be the reason the next click
        // is ignored.
        host.Seconds(0.6);
        host.Click(button);
        host.Seconds(0.2);
        Assert.Equal(2, actions.Count);
    }
}

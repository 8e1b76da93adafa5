/*
 * Drives LocalStore's checkout card with simulated clicks and keys on a headless host. Each test
 * builds a Rig, which joins one store to a scene holding a single game button, calls Purchase, and
 * then runs frames until the callback has put a PurchaseResult in a list. Answers arrive in later
 * frames and not inside the Purchase call, so the lists are checked both before and after frames
 * run. Confirming also needs the card to have been open for ConfirmGuard.ArmSeconds, which the
 * tests wait out first.
 */
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Input;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Tests.Shop;

/// <summary>The desktop's local store: its checkout card on the headless host.</summary>
public class LocalStoreTests
{
    private static readonly PurchaseOffer Pack = new("shop_diamond_1", "Handful of diamonds", "$0.99");

    private sealed class Rig
    {
        public Rig(bool fail = false)
        {
            // Property initialisers run before the constructor body, so Store already exists here
            // and the host uses the same instance the tests call.
            Host = new HeadlessHost(HeadlessHost.CreateServices(purchases: Store));
            if (fail)
            {
                // Failure is switched on through a stored preference. It changes what confirming
                // gives, while cancelling still ends as Cancelled.
                Host.Services.Preferences.SetInt(LocalStore.FailKey, 1);
            }

            Host.Scenes.Register("Store", root =>
            {
                var canvas = root.AddChild(new CanvasNode("Game"));
                GameButton = canvas.AddChild(new ButtonNode("Play"));
                // The button fills the canvas, so a press that gets past the card is counted
                // wherever it lands.
                GameButton.Stretch();
                GameButton.Clicked += () => GameClicks++;
            });
            Host.Scenes.LoadImmediately("Store");
            Host.Frames();
        }

        public LocalStore Store { get; } = new();

        public HeadlessHost Host { get; }

        /// <summary>
        /// Null only until the constructor loads the scene, whose builder assigns it.
        /// </summary>
        public ButtonNode GameButton { get; private set; } = null!;

        public int GameClicks { get; set; }

        public List<PurchaseResult> Results { get; } = new();
    }

    /// <summary>
    /// Each row holds the way the card is closed, whether the store is set to fail, and the one
    /// result expected.
    /// </summary>
    public static TheoryData<string, bool, PurchaseResult> Endings => new()
    {
        { "confirm", false, PurchaseResult.Succeeded },
        { "cancel", false, PurchaseResult.Cancelled },
        { "escape", false, PurchaseResult.Cancelled },
        { "confirm", true, PurchaseResult.Failed },
        { "cancel", true, PurchaseResult.Cancelled },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_checkout_shows_the_offer_takes_every_press_and_reports_once_after_the_call(string ending, bool fail, PurchaseResult expected)
    {
        var rig = new Rig(fail);
        rig.Store.Purchase(Pack, rig.Results.Add);
        Assert.Empty(rig.Results);
        var card = rig.Store.Card!;
        Assert.NotNull(card);
        Assert.Equal("Handful of diamonds", card.OfferText.Text);
        Assert.Equal("$0.99", card.PriceText.Text);
        Assert.Contains("nothing is charged", card.FindDescendants<TextNode>().Single(t => t.Name == "NoCharge").Text, StringComparison.Ordinal);

        // the game below gets no press while the card is up
        rig.Host.Click(new System.Numerics.Vector2(20, 20));
        Assert.Equal(0, rig.GameClicks);

        // the confirm button takes presses once the card has been up for a moment
        rig.Host.Seconds(ConfirmGuard.ArmSeconds);
        switch (ending)
        {
            case "confirm":
                rig.Host.Click(card.ConfirmButton);
                break;
            case "cancel":
                rig.Host.Click(card.CancelButton);
                break;
            default:
                rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
                rig.Host.Frames();
                break;
        }

        rig.Host.Frames(3);
        // Comparing with a one-element list also catches a callback that answers twice.
        Assert.Equal(new[] { expected }, rig.Results);
        Assert.Null(rig.Store.Card);
        Assert.True(card.IsDestroyed);
        Assert.Equal((Pack, expected), Assert.Single(rig.Store.Reported));

        // The same button that got nothing earlier now counts its first click, so the closed card
        // has given input back to the game.
        rig.Host.Click(rig.GameButton);
        Assert.Equal(1, rig.GameClicks);
    }

    [Fact]
    public void A_second_purchase_while_a_checkout_is_open_fails_and_the_first_still_answers()
    {
        var rig = new Rig();
        var second = new List<PurchaseResult>();
        rig.Store.Purchase(Pack, rig.Results.Add);
        // The copy differs only in its product id. The refusal depends on a checkout being open,
        // not on the same product being asked for twice.
        rig.Store.Purchase(Pack with { ProductId = "shop_diamond_2" }, second.Add);
        Assert.Empty(second);
        rig.Host.Frames(2);
        Assert.Equal(new[] { PurchaseResult.Failed }, second);
        Assert.Empty(rig.Results);

        rig.Host.Seconds(ConfirmGuard.ArmSeconds);
        rig.Host.Click(rig.Store.Card!.ConfirmButton);
        rig.Host.Frames(2);
        Assert.Equal(new[] { PurchaseResult.Succeeded }, rig.Results);
    }

    [Fact]
    public void A_double_click_that_opens_the_checkout_neither_confirms_it_nor_reaches_the_game_below()
    {
        var rig = new Rig();
        var host = rig.Host;

        // the press that opens the checkout lands where its confirm button would be
        var where = host.CanvasToScreen(new System.Numerics.Vector2(host.CanvasSize.X / 2, host.CanvasSize.Y / 2) + CheckoutCard.ConfirmCentre);
        host.Input.Enqueue(InputEvent.Press(where));
        host.Input.Enqueue(InputEvent.Release(where));
        host.Frames();
        // The opening press landed on the game button and was counted, so the count restarts to
        // cover only the clicks that follow.
        rig.GameClicks = 0;
        rig.Store.Purchase(Pack, rig.Results.Add);
        host.Frames();
        var card = rig.Store.Card!;
        // The open card does not have its confirm button under the opening point, so repeated
        // clicks there miss it.
        Assert.False(card.ConfirmButton.CanvasRect.Contains(host.ScreenToCanvas(where)));

        // the second and a third click of the same spot, in quick succession, buy nothing and reach nothing
        for (var i = 0; i < 3; i++)
        {
            host.Click(where);
            host.Frames(2);
        }

        Assert.Empty(rig.Results);
        Assert.Equal(0, rig.GameClicks);
        Assert.Same(card, rig.Store.Card);

        // a press on the confirm button before the card has been up for a moment does nothing either
        var early = new Rig();
        early.Store.Purchase(Pack, early.Results.Add);
        early.Host.Frames();
        // Only one frame has passed since the purchase, so this click lands on the button before
        // it is armed and must be ignored, leaving the card open for the later one.
        early.Host.Click(early.Store.Card!.ConfirmButton);
        early.Host.Frames(3);
        Assert.Empty(early.Results);
        early.Host.Seconds(ConfirmGuard.ArmSeconds);
        early.Host.Click(early.Store.Card!.ConfirmButton);
        early.Host.Frames(3);
        Assert.Equal(new[] { PurchaseResult.Succeeded }, early.Results);
    }
}

/*
 * Drives LocalStore's checkout card as a player would, with clicks and the Escape key on a
 * headless host. Rig puts the store into the host's services and loads a scene with a game button
 * filling the canvas, so a press that leaks past the card shows up in GameClicks. A test calls
 * Purchase, ends the card in one way or another, runs a few frames and then reads the result
 * handed to its callback.
 */
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Input;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Shop;

namespace Tillmora.Tests.Shop;

/// <summary>The desktop's local store: its checkout card on the headless host.</summary>
public class LocalStoreTests
{
    private static readonly PurchaseOffer Pack = new("shop_diamond_1", "Handful of diamonds", "$0.99");

    private sealed class Rig
    {
        /// <summary>
        /// Store already exists here, because property initialisers run before this body. With fail
        /// set, the preference under LocalStore.FailKey is written before a purchase is made.
        /// </summary>
        public Rig(bool fail = false)
        {
            Host = new HeadlessHost(HeadlessHost.CreateServices(purchases: Store));
            if (fail)
            {
                Host.Services.Preferences.SetInt(LocalStore.FailKey, 1);
            }

            Host.Scenes.Register("Store", root =>
            {
                var canvas = root.AddChild(new CanvasNode("Game"));
                GameButton = canvas.AddChild(new ButtonNode("Play"));
                GameButton.Stretch();
                GameButton.Clicked += () => GameClicks++;
            });
            Host.Scenes.LoadImmediately("Store");
            Host.Frames();
        }

        public LocalStore Store { get; } = new();

        public HeadlessHost Host { get; }

        public ButtonNode GameButton { get; private set; } = null!;

        public int GameClicks { get; set; }

        public List<PurchaseResult> Results { get; } = new();
    }

    /// <summary>
    /// How the card is ended, whether the fail preference is set, and the expected result. The
    /// preference turns only a confirmed purchase into Failed; cancelling stays Cancelled with it.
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
        // The callback must not run inside Purchase itself, so callers can finish their own work
        // first.
        Assert.Empty(rig.Results);
        var card = rig.Store.Card!;
        Assert.NotNull(card);
        Assert.Equal("Handful of diamonds", card.OfferText.Text);
        Assert.Equal("$0.99", card.PriceText.Text);
        Assert.Contains("nothing is charged", card.FindDescendants<TextNode>().Single(t => t.Name == "NoCharge").Text, StringComparison.Ordinal);

        // the game below gets no press while the card is up
        rig.Host.Click(new System.Numerics.Vector2(20, 20));
        // The point pressed lies on the stretched game button, so a count of zero means the card
        // took the press.
        Assert.Equal(0, rig.GameClicks);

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
        Assert.Equal(new[] { expected }, rig.Results);
        Assert.Null(rig.Store.Card);
        Assert.True(card.IsDestroyed);
        // Single also fails on a second entry, so this proves the purchase was recorded once, with
        // its offer and result.
        Assert.Equal((Pack, expected), Assert.Single(rig.Store.Reported));

        // With the card gone, the same button has to receive presses again.
        rig.Host.Click(rig.GameButton);
        Assert.Equal(1, rig.GameClicks);
    }

    [Fact]
    public void A_second_purchase_while_a_checkout_is_open_fails_and_the_first_still_answers()
    {
        var rig = new Rig();
        var second = new List<PurchaseResult>();
        rig.Store.Purchase(Pack, rig.Results.Add);
        // Same offer under another product id, with its own list, so the two answers cannot be
        // mixed up.
        rig.Store.Purchase(Pack with { ProductId = "shop_diamond_2" }, second.Add);
        Assert.Empty(second);
        rig.Host.Frames(2);
        // The refused purchase answers after a frame or two, while the open checkout stays
        // unanswered until it is confirmed.
        Assert.Equal(new[] { PurchaseResult.Failed }, second);
        Assert.Empty(rig.Results);

        rig.Host.Click(rig.Store.Card!.ConfirmButton);
        rig.Host.Frames(2);
        Assert.Equal(new[] { PurchaseResult.Succeeded }, rig.Results);
    }
}

using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Shop;

/// <summary>
/// The desktop store's checkout: a card above everything with the offer, its price, a confirm and a
/// cancel button, and a plain note that nothing is charged. It takes every press meant for the game
/// below, and the keys: Escape cancels it and leaves whatever lies under it alone. Confirm ends it paid,
/// cancel ends it cancelled; it removes itself either way. Its buttons ignore presses for its
/// first moments, and the confirm button never opens under the pointer that opened the card, so a double-click on an
/// offer cannot buy it unread.
/// </summary>
public sealed class CheckoutCard : CanvasNode
{
    /// <summary>Above every canvas of the game, popups and transitions included.</summary>
    public const int CardSortOrder = 10000;

    public const string NoCharge = "This is the game's own local store: nothing is charged, no payment details are asked for, and confirming grants the offer as if it were paid.";

    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.72f);
    public static readonly Color CardColour = Color.FromHex("#FFF1D0");
    public static readonly Color Ink = Color.FromHex("#5A3410");

    public static readonly Vector2 CardSize = new(900, 1100);

    /// <summary>Where the confirm button's centre sits, from the screen's centre.</summary>
    public static readonly Vector2 ConfirmCentre = new(0, -260);

    /// <summary>Where the cancel button's centre sits, from the screen's centre.</summary>
    public static readonly Vector2 CancelCentre = new(0, -440);

    private readonly ConfirmGuard guard = new();
    private bool ended;

    public CheckoutCard(PurchaseOffer offer)
        : base("CheckoutCard")
    {
        Offer = offer;
        SortOrder = CardSortOrder;

        var backdrop = AddChild(new PanelNode("Backdrop", Backdrop) { CornerRadius = 0 });
        backdrop.Stretch();

        var card = AddChild(new PanelNode("Card", CardColour) { CornerRadius = 60f });
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        Text(card, "Heading", "Checkout", 84f, new Vector2(0, 440), new Vector2(800, 120), Color.FromHex("#4E8F2F"));
        OfferText = Text(card, "Offer", offer.Title, 64f, new Vector2(0, 300), new Vector2(820, 110), Ink);
        PriceText = Text(card, "Price", offer.Price, 120f, new Vector2(0, 160), new Vector2(820, 160), Color.FromHex("#E0A020"));
        var note = Text(card, "NoCharge", NoCharge, 38f, new Vector2(0, -20), new Vector2(800, 220), Ink);
        note.Wrap = true;
        note.Bold = false;

        ConfirmButton = Button(card, "ConfirmButton", "button_green", "Confirm purchase", ConfirmCentre, new Vector2(620, 150));
        ConfirmButton.Clicked += () =>
        {
            if (guard.Armed())
            {
                End(true);
            }
        };
        CancelButton = Button(card, "CancelButton", "button_grey", "Cancel", CancelCentre, new Vector2(460, 130));
        CancelButton.Clicked += () =>
        {
            if (guard.Armed())
            {
                End(false);
            }
        };
    }

    /// <summary>Raised once: true when the player confirmed, false when the checkout was cancelled.</summary>
    public event Action<bool>? Finished;

    public PurchaseOffer Offer { get; }

    public TextNode OfferText { get; }

    public TextNode PriceText { get; }

    public ButtonNode ConfirmButton { get; }

    public ButtonNode CancelButton { get; }

    /// <summary>Confirms, as the confirm button does.</summary>
    public void Confirm() => End(true);

    /// <summary>Cancels, as the cancel button and Escape do.</summary>
    public void Cancel() => End(false);

    /// <summary>Whether the confirm button takes presses yet.</summary>
    public bool ConfirmArmed => guard.Armed();

    protected override void Awake()
    {
        Host!.Input.BeginModal(this);
        guard.Begin(Host);
    }

    protected override void Start() => ConfirmGuard.KeepAway(ConfirmButton, CancelButton, ConfirmGuard.PressPoints(Host!));

    protected override void OnDestroy() => Host?.Input.EndModal(this);

    protected override void Update(float deltaTime)
    {
        if (ended)
        {
            return;
        }

        var keys = Host!.Input.KeysFor(this);
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Keys.Escape)
            {
                End(false);
                return;
            }
        }
    }

    private void End(bool confirmed)
    {
        if (ended)
        {
            return;
        }

        ended = true;
        Host?.Input.EndModal(this);
        ConfirmButton.Interactable = false;
        CancelButton.Interactable = false;
        Finished?.Invoke(confirmed);
        Destroy(this);
    }

    private static TextNode Text(Node parent, string name, string text, float size, Vector2 offset, Vector2 box, Color colour)
    {
        var node = parent.AddChild(new TextNode(name, text, size) { Color = colour, Outline = null });
        node.Place(new Vector2(0.5f, 0.5f), offset, box);
        return node;
    }

    private static ButtonNode Button(Node parent, string name, string picture, string label, Vector2 offset, Vector2 size)
    {
        var button = parent.AddChild(new ButtonNode(name, picture));
        button.Place(new Vector2(0.5f, 0.5f), offset, size);
        button.AddChild(new TextNode("Text", label, 56f)).Stretch(20, 10, 20, 10);
        return button;
    }
}

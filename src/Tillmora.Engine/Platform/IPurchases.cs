namespace Tillmora.Engine.Platform;

/// <summary>How a purchase ended.</summary>
public enum PurchaseResult
{
    /// <summary>Paid for: the game grants the offer.</summary>
    Succeeded,

    /// <summary>The player stepped back; nothing is charged or granted.</summary>
    Cancelled,

    /// <summary>The store could not take the payment; nothing is charged or granted.</summary>
    Failed,
}

/// <summary>An offer sold for real money, as the store shows it.</summary>
public sealed record PurchaseOffer(string ProductId, string Title, string Price);

/// <summary>
/// The store that takes payment for offers priced in real money. The result comes later (the player
/// confirms or cancels a checkout), on the game's thread, exactly once per purchase.
/// </summary>
public interface IPurchases
{
    void Purchase(PurchaseOffer offer, Action<PurchaseResult> done);
}

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);

    string? GetText();
}

using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Shop;

/// <summary>
/// The desktop's store for offers priced in real money. No payment service is reachable from here, so it
/// charges nothing: a purchase opens a checkout card with the offer, its price and a confirm button, and
/// reports the purchase succeeded when the player confirms and cancelled when they cancel. With the
/// setting <see cref="FailKey"/> it reports every confirmed purchase failed, as a store that could not take
/// the payment would. A purchase asked for while a checkout is open fails.
/// <para>
/// Every result is delivered from the frame loop on the game's thread, never inside the call that asked
/// for it, exactly once. The card is part of the node tree (a canvas above everything under the host's
/// persistent root), so it draws in the window and runs the same on the headless host.
/// </para>
/// </summary>
public sealed class LocalStore : IPurchases
{
    /// <summary>Preference: 1 makes every confirmed purchase fail (to try the game's failure path).</summary>
    public const string FailKey = "store.fail";

    private AdPlayerClock? clock;

    /// <summary>The checkout on screen, or null.</summary>
    public CheckoutCard? Card { get; private set; }

    /// <summary>Purchases reported, in order (what the store would have charged, had it been a real one).</summary>
    public List<(PurchaseOffer Offer, PurchaseResult Result)> Reported { get; } = new();

    public void Purchase(PurchaseOffer offer, Action<PurchaseResult> done)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(done);
        if (Card is not null)
        {
            Post(() => Report(offer, PurchaseResult.Failed, done));
            return;
        }

        var host = EngineHost.Current;
        var card = new CheckoutCard(offer);
        Card = card;
        card.Finished += confirmed =>
        {
            if (ReferenceEquals(Card, card))
            {
                Card = null;
            }

            var fails = host.Services.Preferences.GetInt(FailKey, 0) == 1;
            var result = !confirmed ? PurchaseResult.Cancelled : fails ? PurchaseResult.Failed : PurchaseResult.Succeeded;
            Post(() => Report(offer, result, done));
        };
        host.PersistentRoot.AddChild(card);
        host.Services.Log($"store: checkout of {offer.ProductId} ({offer.Title}, {offer.Price})");
    }

    private void Report(PurchaseOffer offer, PurchaseResult result, Action<PurchaseResult> done)
    {
        Reported.Add((offer, result));
        EngineHost.Current.Services.Log($"store: {offer.ProductId} {result.ToString().ToLowerInvariant()}; nothing was charged");
        done(result);
    }

    /// <summary>Runs an action on the frame loop, at the earliest in the next update.</summary>
    private void Post(Action action)
    {
        var host = EngineHost.Current;
        if (clock is null || clock.IsDestroyed || clock.IsDestroying || !ReferenceEquals(clock.Host, host))
        {
            clock = host.PersistentRoot.AddChild(new AdPlayerClock());
            clock.Name = "StoreClock";
        }

        clock.Post(0f, action);
    }
}

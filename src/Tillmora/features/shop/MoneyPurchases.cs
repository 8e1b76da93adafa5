using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Platform;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Features.Shop;

/// <summary>How a purchase for money ended, and what to tell the player.</summary>
public sealed record PurchaseEnd(PurchaseResult Result, bool Granted, string Message);

/// <summary>
/// Offers priced in real money go through the platform's store, never straight to their grant. Only a
/// payment the store reports as succeeded is granted, and exactly once: the payment is written to the
/// save first, then the grant and the mark that it was granted are written in one transaction. A game
/// closed or killed in between finds the payment unfinished at its next start and grants it then; a
/// payment already marked is never granted again. A cancel or a failure grants nothing and says so.
/// One lives per game.
/// </summary>
public sealed class MoneyPurchases
{
    public const string CancelledMessage = "Purchase cancelled: nothing was charged and nothing was granted.";
    public const string FailedMessage = "The purchase did not go through: nothing was charged and nothing was granted.";
    public const string NotSavedMessage = "Your save could not be written, so the purchase was not completed and nothing was granted.";
    public const string LaterMessage = "Paid. It will be granted as soon as your farm is open again.";
    public const string NotWrittenMessage = "Paid, but your save could not be written just now: the purchase will be granted as soon as it can be, once.";

    private readonly GameContext context;
    private readonly IPurchases? store;

    // payments whose grant is applied in memory but whose mark the save refused; retried until written
    private readonly List<DBPurchase> unmarked = new();

    /// <param name="store">The store to use; null uses the platform's.</param>
    public MoneyPurchases(GameContext context, IPurchases? store = null)
    {
        this.context = context;
        this.store = store;
    }

    /// <summary>Whether a checkout is open: a second one waits until it ends.</summary>
    public bool InCheckout { get; private set; }

    /// <summary>Whether a grant is applied but not written with its mark yet.</summary>
    public bool HasUnmarked => unmarked.Count > 0;

    /// <summary>Set when a payment could not be granted yet (no farm for its time machine); the keeper finishes it with the farm.</summary>
    public bool HasDeferred { get; private set; }

    /// <summary>Set when the save refused a grant before anything of it was applied; the keeper tries again.</summary>
    public bool HasFailed { get; private set; }

    private Action<string> Log => context.Host.Services.Log;

    /// <summary>
    /// Opens the store's checkout for an offer priced in money. <paramref name="done"/> hears how it ended,
    /// once; nothing happens while another checkout is open. Returns whether a checkout was opened.
    /// </summary>
    public bool Buy(ShopItemInfo offer, Action<PurchaseEnd>? done)
    {
        if (InCheckout || offer.PriceType != PriceType.Money || context.Game is not { IsLive: true })
        {
            return false;
        }

        InCheckout = true;
        var price = ShopOffers.MoneyPrice(offer.Price);
        var answered = false;
        void Answer(PurchaseResult result)
        {
            if (answered)
            {
                // a store that reports twice must not pay twice
                Log($"shop: the store answered the purchase of {offer.ProductId} a second time ({result}); ignored");
                return;
            }

            answered = true;
            InCheckout = false;
            done?.Invoke(OnStoreResult(offer, price, result));
        }

        try
        {
            (store ?? context.Host.Services.Purchases).Purchase(new PurchaseOffer(offer.ProductId, offer.Title, price), Answer);
        }
        catch (Exception ex)
        {
            Log($"shop: the store failed: {ex.Message}");
            Answer(PurchaseResult.Failed);
        }

        return true;
    }

    /// <summary>Grants every payment the save holds as unfinished that can be granted now; returns how many were.</summary>
    public int FinishUnfinished()
    {
        if (context.Game is not { IsLive: true } game)
        {
            return 0;
        }

        HasDeferred = false;
        HasFailed = false;
        var finished = 0;
        foreach (var purchase in PurchaseLedger.Unfinished(game.Database))
        {
            if (unmarked.Exists(u => u.ID == purchase.ID))
            {
                continue;
            }

            if (Finish(purchase) == Outcome.Granted)
            {
                finished++;
                Log($"shop: purchase {purchase.ID} ({purchase.ProductId}) granted at start");
            }
        }

        return finished;
    }

    /// <summary>Writes the grants applied in memory whose mark the save refused, with their mark.</summary>
    public void RetryUnmarked()
    {
        if (unmarked.Count == 0 || context.Game is not { IsLive: true } game)
        {
            return;
        }

        foreach (var purchase in unmarked.ToList())
        {
            try
            {
                PurchaseLedger.Finish(game.Database, purchase, game.CurrentTime(), game.Flush);
                unmarked.Remove(purchase);
            }
            catch (Exception ex)
            {
                KeepDirty(game);
                Log($"shop: purchase {purchase.ID} still cannot be written: {ex.Message}");
                return;
            }
        }
    }

    private PurchaseEnd OnStoreResult(ShopItemInfo offer, string price, PurchaseResult result)
    {
        if (result == PurchaseResult.Cancelled)
        {
            return new PurchaseEnd(result, false, CancelledMessage);
        }

        if (result != PurchaseResult.Succeeded)
        {
            return new PurchaseEnd(result, false, FailedMessage);
        }

        if (context.Game is not { IsLive: true } game)
        {
            Log($"shop: the store reported {offer.ProductId} paid after the game ended; nothing was recorded");
            return new PurchaseEnd(PurchaseResult.Failed, false, NotSavedMessage);
        }

        DBPurchase purchase;
        try
        {
            purchase = PurchaseLedger.RecordPaid(game.Database, offer.ProductId, offer.Title, price, game.CurrentTime());
        }
        catch (Exception ex)
        {
            Log($"shop: the payment of {offer.ProductId} could not be written: {ex.Message}");
            return new PurchaseEnd(PurchaseResult.Failed, false, NotSavedMessage);
        }

        return Finish(purchase) switch
        {
            Outcome.Granted or Outcome.InMemory => new PurchaseEnd(result, true, ShopGrants.Received(game.Catalogue, offer)),
            Outcome.NeedsFarm => new PurchaseEnd(result, false, LaterMessage),
            _ => new PurchaseEnd(result, false, NotWrittenMessage),
        };
    }

    private enum Outcome
    {
        /// <summary>Granted and written with its mark.</summary>
        Granted,

        /// <summary>Waits for the farm screen (its time machine pays the plots).</summary>
        NeedsFarm,

        /// <summary>Nothing applied: the save refused, or the offer is no longer sold; left unfinished.</summary>
        NotWritten,

        /// <summary>Applied in memory; its writes and mark wait for the save to take them.</summary>
        InMemory,
    }

    /// <summary>Grants one recorded payment and writes it with its mark.</summary>
    private Outcome Finish(DBPurchase purchase)
    {
        var game = context.Game!;
        var offer = ShopOffers.FindMoneyOffer(game.Catalogue, purchase.ProductId);
        if (offer is null)
        {
            // the offer left the catalogue: the payment stays recorded, unfinished, rather than be lost
            Log($"shop: purchase {purchase.ID} names {purchase.ProductId}, which the shop no longer sells; left unfinished");
            return Outcome.NotWritten;
        }

        var farm = context.Farm;
        if (ShopGrants.NeedsFarm(game.Catalogue, offer) && farm is null)
        {
            HasDeferred = true;
            return Outcome.NeedsFarm;
        }

        var granted = false;
        try
        {
            PurchaseLedger.Finish(game.Database, purchase, game.CurrentTime(), () =>
            {
                granted = true;
                ShopGrants.GrantMoneyOffer(game, farm, offer, context.Random);
                game.Flush();
            });
            return Outcome.Granted;
        }
        catch (Exception ex)
        {
            Log($"shop: the grant of purchase {purchase.ID} ({purchase.ProductId}) could not be written: {ex.Message}");
            if (!granted)
            {
                // nothing was applied: the payment stays unfinished and is tried again
                HasFailed = true;
                return Outcome.NotWritten;
            }

            // it is granted in memory: it must reach the save together with its mark, and is never granted again
            KeepDirty(game);
            unmarked.Add(purchase);
            return Outcome.InMemory;
        }
    }

    /// <summary>A rolled-back write leaves the cached rows as they are in memory: they still need writing.</summary>
    private static void KeepDirty(GameBase game)
    {
        game.KeepCachedRowsChanged();
    }
}

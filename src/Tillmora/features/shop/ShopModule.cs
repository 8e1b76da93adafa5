using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Shop;

/// <summary>
/// The shop: its popup (which makes the bottom bar's shop tab and the diamond counter live), the store
/// between the offers priced in money and their grant, and the save's record of those purchases. At
/// every start the payments a closed or killed game did not finish granting are granted, once.
/// </summary>
public sealed class ShopModule : GameModule
{
    public override string Name => "Shop";

    /// <summary>The purchases for money of this game.</summary>
    public MoneyPurchases Purchases { get; private set; } = null!;

    public override void Register(ModuleSetup setup)
    {
        Purchases = new MoneyPurchases(setup.Context);
        setup.Popup(ShopPopup.Path, static () => new ShopPopup());

        // a save from before purchases (or a new one) gets the purchase table before anything reads it
        setup.Events.Subscribe<SaveOpened>(static e => PurchaseLedger.EnsureTable(e.Game.Database));
        setup.Events.Subscribe<GameStarted>(e => e.Game.Host!.PersistentRoot.AddChild(new ShopKeeper(setup.Context, e.Game, Purchases)));
    }

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var lists = catalogue.GameData.ShopData;
        if (lists.Count <= ShopOffers.CardList)
        {
            problems.Add($"ShopData: the shop needs {ShopOffers.CardList + 1} lists (boosters, unused, diamonds, bundles, pets, cards); the catalogue has {lists.Count}.");
            return;
        }

        foreach (var title in new[] { ShopOffers.DiamondListTitle, ShopOffers.BundleListTitle })
        {
            if (!lists.Any(l => l.Title == title))
            {
                problems.Add($"ShopData: no list is titled \"{title}\".");
            }
        }

        var pets = catalogue.GameData.petData.Select(static p => p.PetID).ToHashSet(StringComparer.Ordinal);
        foreach (var pet in ShopOffers.List(catalogue, ShopOffers.PetList))
        {
            if (pet.ProductId != ShopOffers.Pet || !pets.Contains(pet.Title))
            {
                problems.Add($"ShopData[{ShopOffers.PetList}]: the pet offer \"{pet.Title}\" must be a \"{ShopOffers.Pet}\" naming a pet of petData.");
            }
        }

        foreach (var card in ShopOffers.List(catalogue, ShopOffers.CardList))
        {
            if (card.ProductId != ShopOffers.Card)
            {
                problems.Add($"ShopData[{ShopOffers.CardList}]: the card slot \"{card.Title}\" must be a \"{ShopOffers.Card}\".");
            }
        }

        var crops = catalogue.GameData.cropData.Count > 0
            ? catalogue.GameData.cropData[0].Crops.Select(static c => c.PlantID).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);
        var moneyIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var offer in lists.SelectMany(static l => l.Data))
        {
            if (offer.PriceType == PriceType.Money)
            {
                // a recorded payment is found again by its product identifier
                if (!moneyIds.Add(offer.ProductId))
                {
                    problems.Add($"ShopData: the money offer \"{offer.ProductId}\" appears more than once.");
                }

                if (offer.Price <= 0)
                {
                    problems.Add($"ShopData: the money offer \"{offer.ProductId}\" has no price.");
                }
            }
            else if (offer.Price < 0)
            {
                problems.Add($"ShopData: the offer \"{offer.ProductId}\" has a negative price.");
            }

            foreach (var reward in offer.SpecialReward)
            {
                if (reward.Type == RewardType.CardReward && !crops.Contains(reward.Title))
                {
                    problems.Add($"ShopData: the bundle \"{offer.ProductId}\" gives cards of \"{reward.Title}\", which is no crop of the collection.");
                }
            }
        }
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
        ShopPictures.All.Concat([UiPictures.ButtonGreen, UiPictures.ButtonGrey, UiPictures.RoundButton]);

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [GameSounds.BuySuccess];
}

/// <summary>
/// Finishes the payments the save holds as not granted: those that need nothing more at once, a bundle
/// with a time machine once the farm's plots have loaded; and writes a grant the save refused once it
/// takes writes again. Reads the save only when there is something to finish.
/// </summary>
internal sealed class ShopKeeper : Node
{
    /// <summary>How long to wait for the farm's plots to load before finishing anyway.</summary>
    public const float FarmWaitSeconds = 3f;

    public const float RetrySeconds = 1f;

    private readonly GameContext context;
    private readonly GameBase game;
    private readonly MoneyPurchases purchases;
    private bool startChecked;
    private float farmSeconds;
    private float retry;

    public ShopKeeper(GameContext context, GameBase game, MoneyPurchases purchases)
        : base("ShopKeeper")
    {
        this.context = context;
        this.game = game;
        this.purchases = purchases;
    }

    protected override void Update(float deltaTime)
    {
        if (!ReferenceEquals(context.Game, game) || !game.IsLive)
        {
            // its game ended (a reset makes a new one, with a keeper of its own)
            if (game.IsDestroyed)
            {
                Destroy(this);
            }

            return;
        }

        if (!startChecked)
        {
            startChecked = true;
            purchases.FinishUnfinished();
        }

        var farm = context.Farm;
        farmSeconds = farm is { IsStarted: true } ? farmSeconds + deltaTime : 0;
        retry += deltaTime;
        if (retry < RetrySeconds)
        {
            return;
        }

        var farmReady = farm is { IsStarted: true } && (PlotsLoaded(farm) || farmSeconds >= FarmWaitSeconds);
        if (purchases.HasFailed || (purchases.HasDeferred && farmReady))
        {
            retry = 0;
            purchases.FinishUnfinished();
        }

        if (purchases.HasUnmarked)
        {
            retry = 0;
            purchases.RetryUnmarked();
        }
    }

    private static bool PlotsLoaded(Scene.GameScene farm)
    {
        foreach (var plot in farm.Plots)
        {
            if (plot.plotState is not { } state || (!string.IsNullOrEmpty(state.PlantID) && !state.Harvesting && !plot.plantReady))
            {
                return false;
            }
        }

        return true;
    }
}

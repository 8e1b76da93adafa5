/*
 * Feeds the shop module's catalogue check with the real shop lists and with deliberately broken
 * ones. Problems swaps the shop lists inside an otherwise real catalogue, runs CheckCatalogue and
 * returns the messages it collected. The real lists must give none, and each broken variant must
 * give a message containing the expected words.
 */
using Tillmora.Catalogue;
using Tillmora.Features.Shop;

namespace Tillmora.Tests.Features.Shop;

/// <summary>The catalogue entries the shop relies on are checked when the game starts.</summary>
public class ShopCatalogueTests
{
    /// <summary>
    /// Loaded once and shared by the tests, so it must stay unchanged; variants are built as new
    /// objects around it.
    /// </summary>
    private static readonly GameCatalogue Real = GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// The plant, crop and pet data, level settings and plot upgrades are passed on as they are, so
    /// any problem that the real catalogue does not have comes from the changed shop lists.
    /// </summary>
    private static List<string> Problems(Func<IReadOnlyList<ShopData>, IReadOnlyList<ShopData>> change)
    {
        var data = Real.GameData;
        var changed = new GameData
        {
            ShopData = change(data.ShopData),
            plantData = data.plantData,
            cropData = data.cropData,
            petData = data.petData,
        };
        var problems = new List<string>();
        new ShopModule().CheckCatalogue(new GameCatalogue(changed, Real.LevelConfig, Real.PlotUpgradeData), problems);
        return problems;
    }

    /// <summary>
    /// Builds a new list in which only the entry at the index gets other offers. It keeps its
    /// title, so a test of bad offers does not also trigger the missing-title problem.
    /// </summary>
    private static IReadOnlyList<ShopData> Replace(IReadOnlyList<ShopData> lists, int index, params ShopItemInfo[] offers) =>
        lists.Select((l, i) => i == index ? new ShopData { Title = l.Title, Data = offers } : l).ToList();

    [Fact]
    public void The_games_catalogue_has_everything_the_shop_needs()
    {
        Assert.Empty(Problems(static lists => lists));
    }

    /// <summary>
    /// The first value picks a branch of the switch in the test below, the second is a fragment of
    /// the expected message.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "too few lists", "needs 6 lists" },
        { "unknown pet", "naming a pet of petData" },
        { "card of another kind", "must be a \"shop_special_card\"" },
        { "money offer twice", "appears more than once" },
        { "money offer without price", "has no price" },
        { "cards of no crop", "which is no crop of the collection" },
        { "no diamond list", "no list is titled \"Diamond\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_shop_entry_is_a_problem_that_names_it(string broken, string expected)
    {
        // A complete money offer with a price, so that listing it twice breaks nothing but the
        // rule against repeated products.
        var pack = new ShopItemInfo { ProductId = "shop_diamond_9", Title = "Test pack", PriceType = PriceType.Money, Price = 99, Amount = 10 };
        // The last branch serves "no diamond list" by renaming that list. It is also the default,
        // so a misspelled key would end up there and fail on the expected text.
        var problems = Problems(lists => broken switch
        {
            "too few lists" => lists.Take(4).ToList(),
            "unknown pet" => Replace(lists, ShopOffers.PetList, new ShopItemInfo { ProductId = ShopOffers.Pet, Title = "#rex", PriceType = PriceType.Diamond, Price = 5 }),
            "card of another kind" => Replace(lists, ShopOffers.CardList, new ShopItemInfo { ProductId = ShopOffers.Pet, Title = "#rice" }),
            "money offer twice" => Replace(lists, ShopOffers.DiamondTabList, pack, pack),
            "money offer without price" => Replace(lists, ShopOffers.DiamondTabList, new ShopItemInfo { ProductId = "shop_diamond_9", PriceType = PriceType.Money }),
            "cards of no crop" => Replace(lists, ShopOffers.BundleList, new ShopItemInfo
            {
                ProductId = "shop_bundle_x",
                PriceType = PriceType.Money,
                Price = 100,
                SpecialReward = [new ShopRewardInfo { Type = RewardType.CardReward, Amount = 5, Title = "#dragonfruit" }],
            }),
            _ => lists.Select(static l => l.Title == ShopOffers.DiamondListTitle ? new ShopData { Title = "Gems", Data = l.Data } : l).ToList(),
        });
        // One broken entry may cause several messages, so it is enough that one of them contains
        // the fragment.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}

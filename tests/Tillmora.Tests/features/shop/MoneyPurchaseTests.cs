/*
 * Takes money purchases through their states: asked of the store, written to the ledger as paid,
 * granted, and marked granted. Some tests buy in the shop popup and answer for the store, and one
 * calls MoneyPurchases directly with a store that answers twice. The tests of interrupted
 * purchases open several games one after another on one data folder, where the ledger is the only
 * link between payment and grant, and look for a grant that is missing or repeated. The last test
 * checks the arithmetic of coin and seed rewards.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.Platform;
using Tillmora.Features;
using Tillmora.Features.Shop;
using Tillmora.Save;
using Tillmora.Tests.Farm;

namespace Tillmora.Tests.Features.Shop;

/// <summary>
/// Offers priced in money: nothing is granted before the store reports the payment, a payment is written
/// to the save before its grant, and each payment is granted exactly once, also across a game that ended
/// between the two.
/// </summary>
public class MoneyPurchaseTests
{
    [Fact]
    public void A_confirmed_diamond_pack_is_recorded_before_its_grant_and_granted_once()
    {
        using var rig = new ShopRig(diamonds: 5);
        var recordedAtGrant = new List<int>();
        // Counts the paid but ungranted records at the moment the diamonds change. A single 1 in
        // the list proves that the record was there before the grant, and that the diamonds
        // changed once.
        using var watch = rig.Game.Context.Events.Subscribe<DiamondsChanged>(_ =>
            recordedAtGrant.Add(PurchaseLedger.All(rig.Game.gameDB).Count(p => p.State == DBPurchase.Paid)));
        rig.Open(fromDiamonds: true);
        var pack = rig.Slot("shop_diamond_1");

        rig.Buy(pack);
        var asked = Assert.Single(rig.Store.Asked);
        Assert.Equal(new PurchaseOffer("shop_diamond_1", "Handful of diamonds", "$0.99"), asked);
        // While the checkout is open neither the diamonds nor the ledger may move.
        Assert.Equal(5, rig.Diamonds);
        Assert.Empty(PurchaseLedger.All(rig.Game.gameDB));

        // a second press while the checkout is open asks for nothing more, and Escape leaves the shop open under it
        rig.Host.Seconds(0.6);
        rig.Buy(pack);
        Assert.Single(rig.Store.Asked);
        rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        rig.Host.Frames(2);
        Assert.False(rig.Shop!.IsClosing);

        rig.Store.Answer(PurchaseResult.Succeeded);
        rig.Host.Frames();
        // 5 in hand plus the pack's 60. The second purchase further down brings it to 125.
        Assert.Equal(65, rig.Diamonds);
        Assert.Equal(new[] { 1 }, recordedAtGrant);
        var record = Assert.Single(PurchaseLedger.All(rig.Game.gameDB));
        Assert.Equal(("shop_diamond_1", DBPurchase.Granted, "$0.99"), (record.ProductId, record.State, record.Price));
        Assert.True(record.GrantedTime >= record.PaidTime && record.PaidTime > 0);

        // the grant is in the save with its mark, not a flush later
        Assert.Equal(65, rig.SavedPlayer.CurrentHC);
        Assert.Contains("60 diamonds", rig.Message, StringComparison.Ordinal);

        // a purchase counts for no goal and no achievement
        var counted = 0;
        // Subscribed after the first purchase, so the count covers the second one only.
        using var goals = rig.Game.Context.Events.Subscribe<GoalProgress>(_ => counted++);
        rig.Host.Seconds(0.6);
        rig.Buy(pack);
        rig.Store.Answer(PurchaseResult.Succeeded);
        rig.Host.Frames();
        Assert.Equal(125, rig.Diamonds);
        Assert.Equal(0, counted);
        Assert.Equal(2, PurchaseLedger.All(rig.Game.gameDB).Count(p => p.State == DBPurchase.Granted));
    }

    [Theory]
    [InlineData(PurchaseResult.Cancelled, MoneyPurchases.CancelledMessage)]
    [InlineData(PurchaseResult.Failed, MoneyPurchases.FailedMessage)]
    public void A_cancelled_or_failed_purchase_grants_nothing_records_nothing_and_says_so(PurchaseResult result, string message)
    {
        // A bundle is used here, so the same outcomes are covered for an offer that is not a plain
        // diamond pack.
        using var rig = new ShopRig(diamonds: 5);
        rig.Open();
        var bundle = rig.Slot("shop_bundle_starter");
        rig.Buy(bundle);
        rig.Store.Answer(result);
        rig.Host.Frames();

        Assert.Equal(5, rig.Diamonds);
        Assert.Empty(PurchaseLedger.All(rig.Game.gameDB));
        Assert.Equal(message, rig.Message);
        Assert.Equal(bundle.buttonSprites[1], bundle.buyButton.Picture);

        // the next try goes to the store again
        rig.Host.Seconds(0.6);
        rig.Buy(bundle);
        // One entry is expected although this is the second request, so the list holds the
        // unanswered ones: answering takes an offer off it.
        Assert.Single(rig.Store.Asked);
    }

    [Fact]
    public void A_store_that_reports_a_payment_twice_gets_one_grant()
    {
        using var rig = new ShopRig(diamonds: 0);
        var offer = ShopOffers.FindMoneyOffer(rig.Catalogue, "shop_diamond_2")!;
        Action<PurchaseResult>? answer = null;
        // Hands the completion callback to the test, which can then call it as often as it likes.
        var twice = new TwiceStore(done => answer = done);
        var ends = new List<PurchaseEnd>();
        var purchases = new MoneyPurchases(rig.Game.Context, twice);
        // True means the checkout was started. It stays open until the store's first answer.
        Assert.True(purchases.Buy(offer, ends.Add));
        Assert.True(purchases.InCheckout);
        answer!(PurchaseResult.Succeeded);
        // The same callback again. The offer's 330 diamonds, its single end report and its single
        // ledger row must not double.
        answer(PurchaseResult.Succeeded);
        Assert.Equal(330, rig.Diamonds);
        Assert.Single(ends);
        Assert.Single(PurchaseLedger.All(rig.Game.gameDB));
        Assert.False(purchases.InCheckout);
    }

    [Fact]
    public void A_game_that_ended_between_the_payment_and_its_grant_grants_it_at_the_next_start_and_never_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the payment reached the save; the game went before anything was granted
            using (var first = new GameFixture(dataFolder: folder))
            {
                // Gives the farm a balance other than zero, so the later sums show that grants add
                // to it and do not replace it.
                first.Game.UpdateHC(7);
                first.Game.Flush();
                // Writes the ledger directly and bypasses the purchase flow, which leaves exactly
                // the state of a game that ended after payment. Leaving the using block ends this
                // session.
                PurchaseLedger.RecordPaid(first.Game.gameDB, "shop_diamond_3", "Bag of diamonds", "$9.99", first.Game.CurrentTime());
                PurchaseLedger.RecordPaid(first.Game.gameDB, "shop_bundle_farmer", "Farmer bundle", "$9.99", first.Game.CurrentTime());
            }

            using (var second = new GameFixture(dataFolder: folder))
            {
                // A short run is enough, since these rewards need no plots. The 7 diamonds grow by
                // 700 from the pack and 500 from the bundle, to 1207.
                second.Run(0.2);
                Assert.Equal(7 + 700 + 500, second.Game.GetCurrentHC());
                Assert.Equal(7 + 700 + 500, second.Game.gameDB.GetGameData().CurrentHC);
                Assert.Equal(30, second.Game.gameDB.GetCropInfo("#cow").PlantCards);
                Assert.All(PurchaseLedger.All(second.Game.gameDB), p => Assert.Equal(DBPurchase.Granted, p.State));
                // Runs well past the first grant, to catch a repeat within the same session. The
                // third game below looks for one after a restart.
                second.Run(2);
                Assert.Equal(7 + 700 + 500, second.Game.GetCurrentHC());
            }

            using (var third = new GameFixture(dataFolder: folder))
            {
                third.Run(2);
                Assert.Equal(7 + 700 + 500, third.Game.GetCurrentHC());
                Assert.Equal(30, third.Game.gameDB.GetCropInfo("#cow").PlantCards);
                Assert.Equal(2, PurchaseLedger.All(third.Game.gameDB).Count);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_unfinished_bundle_with_a_time_machine_waits_for_the_farms_plots_then_pays_them_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new FarmRig(dataFolder: folder))
            {
                // The bundle's time reward pays into growing plots, so the save needs a planted
                // one, and coins in hand for the part that multiplies them.
                first.Plant(2, "#tomato");
                first.SetCoins(1000);
                first.Game.UpdateAreaGameData(first.Area);
                first.Game.Flush();
                PurchaseLedger.RecordPaid(first.Game.gameDB, "shop_bundle_starter", "Starter bundle", "$2.99", first.Now);
            }

            using (var second = new FarmRig(dataFolder: folder))
            {
                // Long enough for one retry of the shop keeper, since the grant has to wait until
                // the farm has its plots. The profit may exceed the four hours by up to two
                // cycles, 48 coins, because the plot keeps growing during the run.
                second.F.Run(ShopKeeper.RetrySeconds + 0.5);
                var record = Assert.Single(PurchaseLedger.All(second.Game.gameDB));
                Assert.Equal(DBPurchase.Granted, record.State);

                // four hours of plot 2 (3600 cycles of 24 coins), the coins in hand tripled, 100 diamonds, 20 rice cards
                Assert.InRange(second.Plot(2).plotState!.PlantProfit, 3600 * 24, (3600 * 24) + 48);
                // A factor of 3 on 1000 coins adds 2000.
                Assert.Equal(3000, second.Game.GetCurrentSC());
                Assert.Equal(100, second.Game.GetCurrentHC());
                Assert.Equal(20, second.Game.gameDB.GetCropInfo("#rice").PlantCards);
            }

            using (var third = new FarmRig(dataFolder: folder))
            {
                // Waits as long as the second game did, so a wrongly repeated grant would have had
                // its retry too.
                third.F.Run(ShopKeeper.RetrySeconds + 0.5);
                Assert.Equal(100, third.Game.GetCurrentHC());
                Assert.Equal(20, third.Game.gameDB.GetCropInfo("#rice").PlantCards);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_payment_the_save_cannot_record_grants_nothing_and_says_so()
    {
        using var rig = new ShopRig(diamonds: 5);
        // The trigger aborts any insert into the ledger, which is how a full disk is imitated. The
        // payment succeeds, but without a record it must not be granted.
        rig.Game.gameDB.Connection.Execute("CREATE TRIGGER refuse BEFORE INSERT ON DBPurchase BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        rig.Open(fromDiamonds: true);
        rig.Buy(rig.Slot("shop_diamond_1"));
        rig.Store.Answer(PurchaseResult.Succeeded);
        rig.Host.Frames();

        Assert.Equal(5, rig.Diamonds);
        Assert.Empty(PurchaseLedger.All(rig.Game.gameDB));
        Assert.Equal(MoneyPurchases.NotSavedMessage, rig.Message);
    }

    [Fact]
    public void A_grant_whose_mark_the_save_refuses_is_granted_once_and_marked_when_the_save_takes_writes_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameFixture(dataFolder: folder))
            {
                PurchaseLedger.RecordPaid(first.Game.gameDB, "shop_diamond_3", "Bag of diamonds", "$9.99", first.Game.CurrentTime());
            }

            // the file itself refuses to mark the purchase granted (the game plays on a copy of it)
            using (var file = new SQLite.SQLiteConnection(Path.Combine(folder, Tillmora.Save.DataService.DefaultDatabaseName)))
            {
                // Updates are refused while inserts still work, so the paid record stays readable
                // and only the change to granted fails.
                file.Execute("CREATE TRIGGER refuse BEFORE UPDATE ON DBPurchase BEGIN SELECT RAISE(ABORT, 'disk full'); END");
            }

            using (var second = new GameFixture(dataFolder: folder))
            {
                // Covers more than two retries. Each finds the record still marked paid, yet the
                // 700 diamonds must arrive once, so the running game has to remember what it has
                // already granted.
                second.Run(ShopKeeper.RetrySeconds * 2.5);
                Assert.Equal(700, second.Game.GetCurrentHC());
                Assert.Equal(DBPurchase.Paid, Assert.Single(PurchaseLedger.All(second.Game.gameDB)).State);
                // The purchase is granted but its mark is still owed to the save, and this flag
                // reports it.
                Assert.True(second.Context.Module<ShopModule>()!.Purchases.HasUnmarked);

                using (var file = new SQLite.SQLiteConnection(Path.Combine(folder, Tillmora.Save.DataService.DefaultDatabaseName)))
                {
                    file.Execute("DROP TRIGGER refuse");
                }

                // The game's working copy can carry the trigger as well, so it is dropped there
                // too; otherwise the retry would still be refused.
                second.Game.gameDB.Connection.Execute("DROP TRIGGER IF EXISTS refuse");
                // The next retry only has to write the mark. The balance stays at 700, now in the
                // save as well as in the running game.
                second.Run(ShopKeeper.RetrySeconds * 1.5);
                Assert.Equal(DBPurchase.Granted, Assert.Single(PurchaseLedger.All(second.Game.gameDB)).State);
                Assert.Equal(700, second.Game.gameDB.GetGameData().CurrentHC);
                Assert.Equal(700, second.Game.GetCurrentHC());
            }

            using (var third = new GameFixture(dataFolder: folder))
            {
                // With the mark saved, a new game, which has no memory of the earlier grant,
                // leaves the purchase alone.
                third.Run(1.5);
                Assert.Equal(700, third.Game.GetCurrentHC());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The reward is what gets added, not the new total: a factor of 3 on 1000 adds 2000. A factor
    /// of 1 adds nothing, and doubling 0.5 adds 0.5; both are under one, so a random 10 to 99 is
    /// given instead.
    /// </summary>
    public static TheoryData<float, double, double, double> CoinRewards => new()
    {
        // amount, coins in hand, least added, most added
        { 2f, 1000, 1000, 1000 },
        { 3f, 1000, 2000, 2000 },
        { 2f, 0, 10, 99 },
        { 1f, 5000, 10, 99 },
        { 2f, 0.5, 10, 99 },
    };

    [Theory]
    [MemberData(nameof(CoinRewards))]
    public void A_bundles_coin_reward_multiplies_the_coins_in_hand_or_gives_10_to_99_when_that_is_under_one(float amount, double coins, double least, double most)
    {
        // The fixed seed makes the draws repeatable, and 200 rounds give a value outside the range
        // many chances to show.
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var gain = ShopGrants.CoinReward(coins, amount, random);
            Assert.InRange(gain, least, most);
            // The gain must be a whole number of coins.
            Assert.Equal(Math.Floor(gain), gain);
        }

        // and the seeds: 10 to 19 when the seeds in hand give less than one
        Assert.All(Enumerable.Range(0, 200).Select(_ => ShopGrants.SeedReward(0, 2, random)), s => Assert.InRange(s, 10, 19));
        // Seeds follow the same rule as coins: 20 in hand times 3 adds 40.
        Assert.Equal(40, ShopGrants.SeedReward(20, 3, random));
    }

    /// <summary>
    /// A store that never answers by itself. It passes the callback to the test and ignores the
    /// offer, so the test alone decides when and how often payment is reported.
    /// </summary>
    private sealed class TwiceStore(Action<Action<PurchaseResult>> keep) : IPurchases
    {
        public void Purchase(PurchaseOffer offer, Action<PurchaseResult> done) => keep(done);
    }
}

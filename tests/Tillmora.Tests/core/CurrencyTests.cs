/*
 * Checks how changes to coins, diamonds and seeds reach the cached rows, the database and an open
 * farm screen. Coins and seeds belong to the current country's row; diamonds and the lifetime coin
 * total belong to the player row, which is Vietnam's. A change updates memory and raises updateGD,
 * updateareaGD or both, and a later flush writes the marked rows, so tests run the game for 1.2
 * before reading saved values. With a farm open, FarmDouble records the calls a change makes, in
 * order.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Tests.Core;

public class CurrencyTests
{
    /// <summary>A started game whose first flush is done, so the dirty flags say only what the test changed.</summary>
    private static GameFixture Settled()
    {
        var f = new GameFixture();
        f.Run(1.2);
        Assert.False(f.Game.updateGD || f.Game.updateareaGD);
        return f;
    }

    /// <summary>
    /// Reads through gameDB and not from the game's cached rows, so call it after a run long enough
    /// to flush.
    /// </summary>
    private static DBGameData Saved(GameFixture f, string country) => f.Game.gameDB.GetGameData(country)!;

    [Fact]
    public void At_home_earning_and_spending_change_one_row_that_one_flush_writes()
    {
        using var f = Settled();
        var g = f.Game;

        g.UpdateSC(50);
        Assert.Equal(50, g.GetCurrentSC());
        Assert.Equal(50, g.GetSessionEarningSC());
        Assert.Equal(50, g.dBGameData.TotalLifeTimeSC);

        // spending lowers the coins and the lifetime total, not the earnings toward the harvest
        g.UpdateSC(-30);
        Assert.Equal(20, g.GetCurrentSC());
        Assert.Equal(50, g.GetSessionEarningSC());
        Assert.Equal(20, g.dBGameData.TotalLifeTimeSC);

        Assert.Same(g.dBGameData, g.dBAreaGameData);
        // At home both cached rows are one object, so only the player flag is raised. Raising both
        // would write the same row twice and break the count of one change below.
        Assert.True(g.updateGD);
        Assert.False(g.updateareaGD);

        var before = f.DatabaseChanges;
        f.Run(1.2);
        Assert.Equal(before + 1, f.DatabaseChanges);
        var saved = Saved(f, "Vietnam");
        Assert.Equal((20.0, 50.0, 20.0), (saved.CurrentSC, saved.SessionEarningSC, saved.TotalLifeTimeSC));
    }

    [Fact]
    public void Away_from_home_coins_go_to_the_country_row_and_the_lifetime_total_to_the_player_row_in_one_flush()
    {
        using var f = Settled();
        var g = f.Game;
        g.SetCountry("USA");
        // Lets any write caused by the switch finish before the database changes are counted.
        f.Run(1.2);

        g.UpdateSC(10);
        g.UpdateSC(-4);
        Assert.Equal("USA", g.dBAreaGameData.Country);
        Assert.Equal(6, g.GetCurrentSC());
        Assert.Equal(10, g.GetSessionEarningSC());
        Assert.Equal(0, g.dBGameData.CurrentSC);
        // The lifetime total follows the net change, 10 - 4 = 6, on the player row, while the
        // country row keeps the session earnings of 10, which spending does not lower.
        Assert.Equal(6, g.dBGameData.TotalLifeTimeSC);
        Assert.Equal(0, g.dBAreaGameData.TotalLifeTimeSC);
        Assert.True(g.updateGD);
        Assert.True(g.updateareaGD);

        var before = f.DatabaseChanges;
        f.Run(1.2);
        Assert.Equal(before + 2, f.DatabaseChanges);
        var usa = Saved(f, "USA");
        var home = Saved(f, "Vietnam");
        Assert.Equal((6.0, 10.0, 0.0), (usa.CurrentSC, usa.SessionEarningSC, usa.TotalLifeTimeSC));
        Assert.Equal((0.0, 0.0, 6.0), (home.CurrentSC, home.SessionEarningSC, home.TotalLifeTimeSC));
    }

    [Fact]
    public void Diamonds_belong_to_the_player_and_seeds_to_the_country()
    {
        using var f = Settled();
        var g = f.Game;
        // Diamonds are checked relative to this value, so the test does not depend on how many a
        // new game starts with.
        var startDiamonds = g.GetCurrentHC();
        g.SetCountry("Japan");

        g.UpdateHC(7);
        g.UpdateHC(-2);
        g.UpdateCurrentSeeds(12.5);
        g.UpdateCurrentSeeds(-2.5);
        Assert.Equal(startDiamonds + 5, g.GetCurrentHC());
        Assert.Equal(10, g.GetCurrentSeeds());

        f.Run(1.2);
        Assert.Equal(startDiamonds + 5, Saved(f, "Vietnam").CurrentHC);
        Assert.Equal(0, Saved(f, "Vietnam").CurrentSeed);
        Assert.Equal(10, Saved(f, "Japan").CurrentSeed);
        Assert.Equal(0, Saved(f, "Japan").CurrentHC);
    }

    [Fact]
    public void A_harvest_clears_only_the_current_countrys_coins_and_earnings()
    {
        using var f = Settled();
        var g = f.Game;
        g.UpdateSC(300);
        g.SetCountry("Russia");
        g.UpdateSC(1000);
        g.UpdateHC(4);
        g.UpdateCurrentSeeds(9);

        g.HarvestClearSC();
        Assert.Equal(0, g.GetCurrentSC());
        Assert.Equal(0, g.GetSessionEarningSC());
        Assert.Equal(9, g.GetCurrentSeeds());
        // 300 earned at home plus 1000 in Russia. Harvesting empties the coins without lowering
        // the lifetime total, unlike spending through UpdateSC, so it cannot be replaced by a
        // negative coin change.
        Assert.Equal(1300, g.dBGameData.TotalLifeTimeSC);

        f.Run(1.2);
        var russia = Saved(f, "Russia");
        var home = Saved(f, "Vietnam");
        Assert.Equal((0.0, 0.0, 9.0), (russia.CurrentSC, russia.SessionEarningSC, russia.CurrentSeed));
        Assert.Equal((300.0, 300.0, 1300.0), (home.CurrentSC, home.SessionEarningSC, home.TotalLifeTimeSC));
        Assert.Equal(g.GetCurrentHC(), home.CurrentHC);
    }

    /// <summary>
    /// The expected values fit 450 * (earned / 1e12)^0.45. For 4e12 that is 450 * 4^0.45, about
    /// 839.73, where a square root would give 900. With the pet unlocked the result is twice that,
    /// about 1679.46.
    /// </summary>
    [Theory]
    [InlineData(0.0, false, 0.0)]
    [InlineData(1e12, false, 450.0)]
    [InlineData(4e12, false, 839.729692)]
    [InlineData(4e12, true, 1679.459385)]
    [InlineData(2.5e13, false, 1915.514826)]
    public void Harvest_seeds_grow_a_little_slower_than_the_square_root_of_the_earnings_and_the_pet_doubles_them(double earned, bool duke, double seeds)
    {
        using var f = Settled();
        var g = f.Game;
        if (duke)
        {
            var pet = g.GetDBPetInfo("#duke");
            pet.Unlocked = true;
            g.UpdatePetInfo(pet);
        }

        // Set directly on the row, so the harvest formula is tested apart from the way UpdateSC
        // adds up earnings.
        g.dBAreaGameData.SessionEarningSC = earned;
        Assert.Equal(seeds, g.GetSeedsForHarvesting(), 6);
    }

    [Fact]
    public void Without_loaded_rows_the_balances_read_zero()
    {
        // A bare GameBase has no rows loaded, so the getters must cope with their absence and not
        // throw.
        var g = new GameBase();
        Assert.Equal(0, g.GetCurrentSC());
        Assert.Equal(0, g.GetSessionEarningSC());
        Assert.Equal(0, g.GetCurrentHC());
        Assert.Equal(0, g.GetCurrentSeeds());
    }

    [Fact]
    public void With_the_farm_open_every_change_redraws_its_counter_and_reevaluates_the_farm()
    {
        using var f = Settled();
        var g = f.Game;
        using var farm = FarmDouble.Open(f);
        // The tutorial counts as finished only once the step is past the number of entries;
        // otherwise a coin change could add a tutorial call to the lists compared below.
        g.dBGameData.TutorialStep = g.gameData.tutorialData.Count + 1; // tutorial done: no tutorial calls

        g.UpdateSC(5);
        Assert.Equal(new[] { "coins", "afford" }, farm.Calls);

        farm.Calls.Clear();
        g.HarvestClearSC();
        Assert.Equal(new[] { "coins", "afford" }, farm.Calls);

        farm.Calls.Clear();
        g.UpdateHC(3);
        // Diamonds redraw the same counter as coins but do not make the farm check again what can
        // be afforded.
        Assert.Equal(new[] { "coins" }, farm.Calls);

        farm.Calls.Clear();
        g.UpdateCurrentSeeds(3);
        Assert.Equal(new[] { "seeds", "seeds-changed" }, farm.Calls);
    }

    [Fact]
    public void The_tutorial_is_asked_on_every_coin_change_while_unfinished_and_the_home_farm_holds_twenty_coins()
    {
        using var f = Settled();
        var g = f.Game;
        using var farm = FarmDouble.Open(f);
        var steps = g.gameData.tutorialData.Count;
        Assert.True(steps > 0);
        g.dBGameData.TutorialStep = steps; // the last step: not finished yet
        const string tutorial = "tutorial:CollectCoins";

        var asked = new List<bool>();
        // Applies one coin change and notes whether the tutorial was asked. The count shows that
        // the question comes on top of the usual two calls, redraw and afford check, and replaces
        // neither.
        void Change(double coins)
        {
            farm.Calls.Clear();
            g.UpdateSC(coins);
            asked.Add(farm.Calls.Contains(tutorial));
            Assert.Equal(farm.Calls.Contains(tutorial) ? 3 : 2, farm.Calls.Count);
        }

        // The limit is inclusive and is tested on the balance after the change: 19 is not enough,
        // 20 is, and 19.5 is not again.
        Change(19);   // 19 coins
        Change(1);    // 20
        Change(-0.5); // 19.5, spending
        Change(30);   // 49.5
        Change(-9);   // 40.5, spending still asks
        Assert.Equal(new[] { false, true, false, true, true }, asked);

        // away from home the check reads the home farm's coins (the player row), not the country's
        g.SetCountry("Italy");
        // The home row still holds 40.5 coins here, so the tutorial is asked. Once that row is set
        // to 5 it is not, although Italy's own balance has grown to 200.
        Change(100);
        Assert.True(asked[^1]);
        g.dBGameData.CurrentSC = 5;
        Change(100);
        Assert.False(asked[^1]);

        // finished tutorial: never asked
        g.SetCountry("Vietnam");
        g.dBGameData.TutorialStep = steps + 1;
        // Home coins go from 5 to 105, well above the limit, so only the finished tutorial can
        // keep the question away.
        Change(100);
        Assert.False(asked[^1]);
    }

    [Fact]
    public void Balances_past_the_largest_number_stay_at_it_and_the_save_still_opens()
    {
        // A named folder lets a second game open the save the first one wrote, and the random part
        // keeps parallel or repeated runs apart.
        var data = Path.Combine(Path.GetTempPath(), "tillmora-bounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first game before the second opens the same folder.
            using (var f = new GameFixture(dataFolder: data))
            {
                var g = f.Game;
                g.UpdateSC(double.MaxValue);
                // Adding the largest double to itself gives infinity, so the balance has to be
                // capped. NaN comes last and must be ignored: once stored, it would turn every
                // later sum into NaN.
                g.UpdateSC(double.MaxValue);
                g.UpdateSC(double.PositiveInfinity);
                g.UpdateCurrentSeeds(double.MaxValue);
                g.UpdateCurrentSeeds(double.MaxValue);
                g.UpdateHC(double.PositiveInfinity);
                g.UpdateSC(double.NaN);
                g.UpdateCurrentSeeds(double.NaN);
                Assert.Equal(double.MaxValue, g.GetCurrentSC());
                Assert.Equal(double.MaxValue, g.GetSessionEarningSC());
                Assert.Equal(double.MaxValue, g.dBGameData.TotalLifeTimeSC);
                Assert.Equal(double.MaxValue, g.GetCurrentSeeds());
                Assert.Equal(double.MaxValue, g.GetCurrentHC());

                // spending from the largest balance leaves a number, not infinity minus something
                g.UpdateSC(-1e300);
                Assert.True(double.IsFinite(g.GetCurrentSC()) && g.GetCurrentSC() < double.MaxValue);
                f.Run(1.2);
            }

            // the save it wrote passes the checks at the next start
            using var back = new GameFixture(dataFolder: data);
            Assert.Equal(double.MaxValue, back.Game.GetCurrentSeeds());
            // Session earnings are not lowered by spending, so they are still at the maximum in
            // the save, unlike the coins.
            Assert.Equal(double.MaxValue, back.Game.GetSessionEarningSC());
        }
        finally
        {
            // The second game is scoped to the try block and therefore disposed before this runs,
            // so it no longer uses the folder being deleted.
            Directory.Delete(data, recursive: true);
        }
    }
}

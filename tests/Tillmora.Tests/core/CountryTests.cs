/*
 * Covers what happens to the cached rows and the database when the player changes country, clears
 * one, or has a row reset. Vietnam is the home country: its row is also the player row, so
 * dBAreaGameData and dBGameData are one object there and two objects elsewhere. Balance changes
 * stay in memory until a periodic flush, so the tests run the game for 1.2 to let it happen, or
 * skip that run to prove that a switch or clear deals with pending changes by itself.
 */
using System.Reflection;
using Tillmora.Catalogue;
using Tillmora.Save;

namespace Tillmora.Tests.Core;

public class CountryTests
{
    /// <summary>
    /// Runs past the first flush, so that writes from starting the game do not mix with those of
    /// the test. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Settled()
    {
        var f = new GameFixture();
        f.Run(1.2);
        return f;
    }

    /// <summary>Every column of every row of a table, one line per row, to compare a table before and after.</summary>
    private static List<string> Rows<T>(GameFixture f, Func<T, bool>? where = null) where T : new()
    {
        var props = typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        // ToList comes before Where because the filter is a plain delegate and has to run on
        // loaded objects, not as part of the database query. Changes still waiting in the cached
        // rows do not show up here.
        return f.Game.gameDB.Connection.Table<T>().ToList()
            .Where(r => where?.Invoke(r) ?? true)
            .Select(r => string.Join("|", props.Select(p => p.Name + "=" + p.GetValue(r))))
            .ToList();
    }

    [Fact]
    public void Switching_away_and_back_caches_each_countrys_row_and_the_events_of_event_countries()
    {
        using var f = Settled();
        var g = f.Game;
        g.InsertEventData(new DBEventData { GoalType = (int)GoalType.GainCoin, EventIndex = 0, Country = "USA" });
        g.InsertEventData(new DBEventData { GoalType = (int)GoalType.PlantCrop, EventIndex = 1, Country = "USA" });
        // The Japan event is there to be left out: the cache checked below must hold only the two
        // USA events.
        g.InsertEventData(new DBEventData { GoalType = (int)GoalType.GainCoin, EventIndex = 0, Country = "Japan" });

        g.SetCountry("USA");
        Assert.Equal("USA", g.country);
        Assert.Equal("USA", g.dBAreaGameData.Country);
        Assert.Equal("Vietnam", g.dBGameData.Country);
        Assert.Equal(new[] { 0, 1 }, g.dBEventData.Select(e => e.EventIndex).Order());
        Assert.All(g.dBEventData, e => Assert.Equal("USA", e.Country));

        // the same country again keeps the cached objects
        var usa = g.dBAreaGameData;
        g.SetCountry("USA");
        Assert.Same(usa, g.dBAreaGameData);
        var events = g.dBEventData;

        // home again: the country row is the player row, and the event cache is left alone
        g.SetCountry("Vietnam");
        Assert.Equal("Vietnam", g.dBAreaGameData.Country);
        Assert.Same(g.dBGameData, g.dBAreaGameData);
        Assert.Same(events, g.dBEventData);
    }

    [Fact]
    public void Coins_of_the_country_left_before_the_flush_are_not_lost()
    {
        using var f = Settled();
        var g = f.Game;
        g.SetCountry("USA");
        g.UpdateSC(120);

        // leave at once, well inside the flush period
        g.SetCountry("Vietnam");
        // Read without running the game first, so the switch itself must have written the 120
        // coins. The flag below must then be down, with nothing left pending for the country row.
        Assert.Equal(120, g.gameDB.GetGameData("USA")!.CurrentSC);
        Assert.False(g.updateareaGD);

        // the lifetime total earned abroad survives the first coin change at home, and both reach the file
        g.UpdateSC(30);
        // 120 earned in the USA plus 30 at home. The lifetime total lives on the player row, while
        // the coins stay apart: 30 in Vietnam and 120 in the USA.
        Assert.Equal(150, g.dBGameData.TotalLifeTimeSC);
        f.Run(1.2);
        Assert.Equal(150, g.gameDB.GetGameData("Vietnam")!.TotalLifeTimeSC);
        Assert.Equal(30, g.gameDB.GetGameData("Vietnam")!.CurrentSC);

        g.SetCountry("USA");
        Assert.Equal(120, g.GetCurrentSC());
    }

    [Fact]
    public void An_unknown_country_is_refused_without_changing_the_current_one()
    {
        using var f = Settled();
        var g = f.Game;
        g.SetCountry("Russia");
        var row = g.dBAreaGameData;

        // The refusal must come before any state changes. The same row object has to stay cached,
        // and a later coin change must still reach Russia's saved row.
        Assert.ThrowsAny<Exception>(() => g.SetCountry("Atlantis"));
        Assert.Equal("Russia", g.country);
        Assert.Same(row, g.dBAreaGameData);
        g.UpdateSC(5);
        f.Run(1.2);
        Assert.Equal(5, g.gameDB.GetGameData("Russia")!.CurrentSC);
    }

    [Fact]
    public void Clearing_a_country_empties_its_farm_and_leaves_everything_else_alone()
    {
        using var f = Settled();
        var g = f.Game;
        // Gives every country the same non-default data, so that a cleared column can be told from
        // an untouched one, and a clear that reaches beyond Japan changes rows that are compared
        // below.
        foreach (var c in CountryNames.All)
        {
            foreach (var plot in g.gameDB.GetPlotStateList(c))
            {
                plot.PlantID = "corn";
                plot.PlantGroup = 2;
                plot.PlantQuantity = 40;
                plot.PriceFactor = 3;
                plot.ProfitFactor = 4;
                plot.ProfitTimer = 99;
                plot.ProfitTime = 12;
                plot.PlantProfit = 500;
                plot.TimeFactor = 0.5f;
                plot.AutoProfit = true;
                plot.ProfitUnit = 7;
                plot.Harvesting = true;
                g.UpdatePlotsState(plot);
            }

            var row = g.gameDB.GetGameData(c)!;
            row.CurrentSC = 1000;
            row.PlayerLevel = 9;
            row.UnlockPlot = null;
            g.gameDB.UpdateDB(row);
            g.InsertEventData(new DBEventData { GoalType = (int)GoalType.GainCoin, Country = c });
            g.gameDB.InsertPlotUpgrade("plot#1", 0, 0, 2, c);
        }

        var pet = g.GetDBPetInfo("#duke");
        pet.Unlocked = true;
        g.UpdatePetInfo(pet);
        // Tables with a country column are compared without Japan's rows; the remaining tables are
        // compared whole, since clearing one country must not touch them at all.
        bool Others(string? c) => c != "Japan";
        var untouched = new[]
        {
            Rows<DBPlotsState>(f, r => Others(r.Country)), Rows<DBEventData>(f, r => Others(r.Country)),
            Rows<DBPlotUpgrade>(f, r => Others(r.Country)), Rows<DBGameData>(f, r => Others(r.Country)),
            Rows<DBCropInfo>(f), Rows<DBPetInfo>(f), Rows<DBDailyGoal>(f), Rows<DBAchievement>(f), Rows<DBGameSetting>(f),
        };
        var japanPlotsBefore = g.gameDB.GetPlotStateList("Japan");

        g.ClearCountryData("Japan");

        var after = new[]
        {
            Rows<DBPlotsState>(f, r => Others(r.Country)), Rows<DBEventData>(f, r => Others(r.Country)),
            Rows<DBPlotUpgrade>(f, r => Others(r.Country)), Rows<DBGameData>(f, r => Others(r.Country)),
            Rows<DBCropInfo>(f), Rows<DBPetInfo>(f), Rows<DBDailyGoal>(f), Rows<DBAchievement>(f), Rows<DBGameSetting>(f),
        };
        Assert.Equal(untouched, after);

        var japanPlots = g.gameDB.GetPlotStateList("Japan");
        // Counted first because Zip stops at the shorter list and would silently skip missing
        // plots.
        Assert.Equal(9, japanPlots.Count);
        // Pairs plots by position. Comparing ID and PlotID shows that the rows were reset in place
        // and not deleted and inserted again. ProfitUnit and Harvesting must keep the 7 and true
        // set above, while the other columns go back to their starting values, which is 1 and not
        // 0 for the quantity and the factors.
        Assert.All(japanPlots.Zip(japanPlotsBefore), pair =>
        {
            var (p, before) = pair;
            Assert.Equal((before.ID, before.PlotID, "Japan", 7, true), (p.ID, p.PlotID, p.Country, p.ProfitUnit, p.Harvesting));
            Assert.Equal(("", 0, 1, 1f, 1.0, 0L, 0.0, 0.0, 1f, false),
                (p.PlantID, p.PlantGroup, p.PlantQuantity, p.PriceFactor, p.ProfitFactor, p.ProfitTimer, p.ProfitTime, p.PlantProfit, p.TimeFactor, p.AutoProfit));
        });
        Assert.Empty(g.GetDBEventCountryData("Japan"));
        Assert.DoesNotContain(g.gameDB.GetPlotUpgrades(), u => u.Country == "Japan");
        var japan = g.gameDB.GetGameData("Japan")!;
        Assert.Equal((0.0, 1, "000000000"), (japan.CurrentSC, japan.PlayerLevel, japan.UnlockPlot));
    }

    [Fact]
    public void Clearing_the_country_being_played_also_clears_what_is_held_in_memory()
    {
        using var f = Settled();
        var g = f.Game;
        g.SetCountry("Italy");
        g.InsertEventData(new DBEventData { GoalType = (int)GoalType.GainCoin, Country = "Italy" });
        // The 800 coins exist only in the cached row, with a write pending. Clearing just the
        // database would let the next flush put them back, so the final checks expect 3 and not
        // 803.
        g.UpdateSC(800); // not flushed yet
        Assert.Single(g.dBEventData);

        g.ClearCountryData("Italy");
        Assert.Equal(0, g.GetCurrentSC());
        Assert.Empty(g.dBEventData);

        // neither the next flush nor the next coin change brings the old coins back
        g.UpdateSC(3);
        f.Run(1.2);
        Assert.Equal(3, g.gameDB.GetGameData("Italy")!.CurrentSC);
        Assert.Equal(3, g.gameDB.GetGameData("Italy")!.SessionEarningSC);
    }

    [Fact]
    public void Resetting_a_row_restores_a_new_games_values_and_keeps_its_identity_and_reserved_counters()
    {
        using var f = Settled();
        var g = f.Game;
        var row = g.gameDB.GetGameData("USA")!;

        // every column set to something a reset must either clear or keep
        foreach (var p in typeof(DBGameData).GetProperties())
        {
            if (p.Name is nameof(DBGameData.ID) or nameof(DBGameData.Country))
            {
                continue;
            }

            object value = p.PropertyType switch
            {
                var t when t == typeof(double) => 77.5,
                var t when t == typeof(float) => 7.5f,
                var t when t == typeof(long) => 77L,
                var t when t == typeof(int) => 7,
                var t when t == typeof(bool) => true,
                _ => null!,
            };
            p.SetValue(row, value);
        }

        g.gameDB.UpdateDB(row);
        var id = row.ID;

        g.ResetGameData(row);
        // Read back with no run in between, so ResetGameData must write the row itself and not
        // wait for a flush.
        var saved = g.gameDB.GetGameData("USA")!;

        Assert.Equal((id, "USA"), (saved.ID, saved.Country));
        Assert.Equal(new[] { 0.0, 0, 0, 0, 0, 0, 0, 0, 0 },
            new[] { saved.CurrentSC, saved.SessionEarningSC, saved.TotalLifeTimeSC, saved.TotalHC, saved.CurrentHC, saved.TotalLifeTimeSeed, saved.CurrentSeed, saved.SunnyDayCollect, 0 });
        Assert.Equal(new long[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            new[] { saved.GameTimeUTC, saved.HarvestsDone, saved.PlayerEXP, saved.NoOfTap, saved.LastTimeUsedLuckySpinOffer, saved.LastTimeGetFreeChest,
                saved.ShopSpecialRainTime, saved.WeatherCloudTime, saved.WeatherSunTime, saved.FirstDateOpenGame, saved.GoalsRainbowTime, saved.RefreshCardTime });
        Assert.Equal(new[] { 0, 0, 0, 0, 0 },
            new[] { saved.DailyRewardDay, saved.RewardWeek, saved.DailyRewardCard, saved.GoalsRainbowCount, saved.TapsExpRemain });
        // These columns do not start at zero, so a reset that merely blanked the row would fail
        // here. The strings were set to null above and must come back as full runs of zeros.
        Assert.Equal((false, 1, 1, 2, 1.0f), (saved.ShopBoosterHarvest, saved.PlayerLevel, saved.TutorialStep, saved.UpgradeSeedProfit, saved.ShopBoosterProfit));
        Assert.Equal(("0000000", "000000000", "000000000"), (saved.RewardWeekCheck, saved.UnlockPlot, saved.UnlockAutomate));

        // the reserved counters keep their values
        Assert.Equal(new long[] { 77, 77, 77, 77, 77, 77, 7, 7, 7, 7, 7, 7 },
            new long[] { saved.ConvertSeed, saved.ConsumeSeed, saved.CropsCollect, saved.TotalCropUnlockOnFarm, saved.TotalDailyReward, saved.CurrentSeedProfitBonus,
                saved.GoalsCompleted, saved.TotalSpinLucky, saved.TotalAchievement, saved.TotalSunycutTimeAll, saved.TotalRainX2AllProfit, saved.CurrentUpgradeProfitAll });
        Assert.Equal((77L, 7.5f), (saved.TotalProfitPerSeed, saved.CurrentUpgradeCutTimeAll));
    }
}

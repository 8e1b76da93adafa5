using Tillmora.Catalogue;

namespace Tillmora.Tests.Catalogue;

/// <summary>The authored catalogue that ships with the game loads and makes a playable game.</summary>
public class CatalogueContentTests
{
    private static readonly string[] LockedCrops = ["#lotus", "#bee", "#grape", "#mangosteen", "#durian", "#pitaya"];

    private static readonly Lazy<GameCatalogue> Shipped = new(() => GameCatalogue.Load(ContentFolder));

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    private static GameCatalogue Catalogue => Shipped.Value;

    [Fact]
    public void Every_country_has_nine_configured_plots_and_a_new_farm_can_start()
    {
        foreach (var country in CountryNames.All)
        {
            for (var n = 1; n <= 9; n++)
            {
                Assert.NotNull(Catalogue.GetPlotConfig(country, $"plot#{n}"));
            }

            // A new or reset farm has no coins: the first plot must be free.
            Assert.Equal(0, Catalogue.GetPlotConfig(country, "plot#1")!.UnlockPrice);
            var unlocks = Enumerable.Range(1, 9).Select(n => Catalogue.GetPlotConfig(country, $"plot#{n}")!.UnlockPrice).ToList();
            Assert.Equal(unlocks.Order(), unlocks);
        }

        // The tutorial points at the second plot once the player holds 60 coins.
        Assert.True(Catalogue.GetPlotConfig("Vietnam", "plot#2")!.UnlockPrice <= 60);
    }

    [Fact]
    public void Crops_reference_known_plants_and_every_plot_has_a_crop_a_new_player_may_plant()
    {
        var crops = Catalogue.GameData.cropData[0].Crops;
        foreach (var crop in crops)
        {
            var plant = Catalogue.GetPlantInfo(crop.PlantID, crop.Type);
            Assert.True(plant is not null, $"{crop.PlantID} has no plant record");
            Assert.Equal(crop.Type, plant!.Group);
        }

        Assert.Subset(crops.Select(c => c.PlantID).ToHashSet(), LockedCrops.ToHashSet());
        for (var n = 1; n <= 9; n++)
        {
            Assert.Contains(crops, c => c.Plot == $"plot#{n}" && !LockedCrops.Contains(c.PlantID));
        }

        // The daily rewards unlock the six locked crops; the shop draws three unlocked crops a day.
        Assert.Equal(LockedCrops.Order(), Catalogue.GameData.rewardData.Cards.Order());
        Assert.True(crops.Count(c => !LockedCrops.Contains(c.PlantID)) >= 6);
    }

    [Fact]
    public void Upgrade_tables_are_complete_in_every_country_including_the_imported_one()
    {
        var reference = Catalogue.GetPlotUpgradeData("Vietnam");
        foreach (var country in CountryNames.All)
        {
            var tables = Catalogue.GetPlotUpgradeData(country);
            Assert.Equal([PriceType.Coin, PriceType.Seed], tables.Take(2).Select(t => t.PriceType));
            for (var t = 0; t < 2; t++)
            {
                Assert.Equal(10, tables[t].Data.Count);
                for (var p = 0; p < 10; p++)
                {
                    var groups = tables[t].Data[p].Data;
                    // Every country offers the same kinds of upgrades in the same places.
                    Assert.Equal(reference[t].Data[p].Data.Select(g => g.Type), groups.Select(g => g.Type));
                    foreach (var group in groups)
                    {
                        Assert.True(group.Items.Count > 0, $"{country} table {t} {tables[t].Data[p].PlotID} group {group.Type} has no steps");
                        var prices = group.Items.Select(i => i.Price).ToList();
                        Assert.Equal(prices.Order(), prices);
                        Assert.All(group.Items, i => Assert.True(i.Value > 0));
                    }
                }
            }
        }

        // Italy's steps are the rows of the two shipped tables (less their header line).
        var italy = Catalogue.GetPlotUpgradeData("Italy");
        Assert.Same(Catalogue.PlotUpgradeData.upgradeList[CSVReader.ImportedUpgradeList].UpgradeData, italy);
        foreach (var (table, file) in new[] { (0, CatalogueLoader.CashUpgradeFile), (1, CatalogueLoader.SeedUpgradeFile) })
        {
            var rows = File.ReadAllLines(Path.Combine(ContentFolder, CatalogueLoader.Folder, file)).Skip(1).Count(l => l.Length > 0);
            Assert.Equal(rows, italy[table].Data.Sum(p => p.Data.Sum(g => g.Items.Count)));
        }
    }

    [Fact]
    public void A_new_player_can_always_be_given_three_different_daily_goals()
    {
        // With no coins, seeds, diamonds or harvests, the groups that can still be drawn.
        var refusedWhenBroke = new[] { GoalType.SunnyCollect, GoalType.GainCoin, GoalType.GainSeed, GoalType.GainDiamond };
        var drawable = Catalogue.GameData.goalData.Data.Where(g => !refusedWhenBroke.Contains(g.Type) && g.Harvest <= 1);
        Assert.True(drawable.Count() >= 3);

        // Event-only goal types would never count as daily goals.
        Assert.DoesNotContain(Catalogue.GameData.goalData.Data, g => g.Type is GoalType.ParticipateInEvent or GoalType.CompleteAllGoals or GoalType.None);
    }

    [Fact]
    public void The_tutorial_and_the_level_table_fit_together()
    {
        var tutorial = Catalogue.GameData.tutorialData;
        Assert.Equal(TutorialAction.UnlockPlot, tutorial[0].Action);
        Assert.Equal(TutorialAction.TutorDone, tutorial[^1].Action);
        // A harvest jumps the tutorial to step 9; the world map opens after step 8.
        Assert.Equal(TutorialAction.HarvestFarm, tutorial[7].Action);
        Assert.Equal(TutorialAction.OpenWorldMap, tutorial[8].Action);
        Assert.DoesNotContain(tutorial, s => s.Action == TutorialAction.BuyPlant);

        // The fixed tutorial experience (70 after step 2, 100 after steps 3 and 5) brings the rain
        // button (level 4) before the rain step and the sun button (level 5) before the sun step.
        var levels = Catalogue.LevelConfig.Levels;
        long LevelAt(long exp) => levels.Take(101).Last(l => l.Exp <= exp).Level;
        Assert.True(LevelAt(170) >= 4);
        Assert.True(LevelAt(270) >= 5);
        Assert.Equal(0, levels[0].Exp);
    }

    [Fact]
    public void Picture_and_sound_lists_cover_what_the_catalogue_names()
    {
        var pictures = Catalogue.PictureNames();
        Assert.DoesNotContain("", pictures);
        Assert.Equal(pictures.Distinct().Count(), pictures.Count);
        foreach (var plant in Catalogue.GameData.plantData.SelectMany(l => l.Data))
        {
            Assert.Contains(plant.CropIcon, pictures);
            Assert.Contains(plant.PlantIcon, pictures);
        }

        Assert.Contains("bg_vietnam", pictures);
        Assert.Contains("pet_duke_anim", pictures);
        Assert.Contains("upgrade_automate", pictures);
        Assert.Contains("Moo", Catalogue.SoundNames());
        Assert.Contains("Bark", Catalogue.SoundNames());
    }
}

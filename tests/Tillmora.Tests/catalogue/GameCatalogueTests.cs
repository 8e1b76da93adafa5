/*
 * Checks the catalogue's lookups for plants, plots and upgrade tables against a small hand-built
 * catalogue, without the game's content files. The constructor builds data with deliberate
 * overlaps, such as an id in two plant lists and a country listed twice, and the tests use these
 * to pin down search order and what a miss gives.
 */
using Tillmora.Catalogue;

namespace Tillmora.Tests.Catalogue;

public class GameCatalogueTests
{
    private readonly GameCatalogue catalogue;

    /// <summary>
    /// The test framework creates the class anew for each test case, so no case sees a catalogue
    /// another one has used.
    /// </summary>
    public GameCatalogueTests()
    {
        var gameData = new GameData
        {
            plantData =
            [
                new PlantData { Title = "Trees", Data = [Plant("#pine", PlantGroup.Tree), Plant("#twin", PlantGroup.Tree)] },
                new PlantData { Title = "Animals", Data = [Plant("#cow", PlantGroup.Animal), Plant("#twin", PlantGroup.Animal)] },
            ],
            plotsData =
            [
                new PlotConfigData { Title = "Vietnam", Data = [new PlotConfig { PlotID = "plot#1", UnlockPrice = 0 }, new PlotConfig { PlotID = "plot#2", UnlockPrice = 60 }] },
                new PlotConfigData { Title = "USA", Data = [new PlotConfig { PlotID = "plot#1", UnlockPrice = 5 }] },
                new PlotConfigData { Title = "USA", Data = [new PlotConfig { PlotID = "plot#2", UnlockPrice = 99 }] },
            ],
        };

        var upgrades = new PlotUpgradeData
        {
            upgradeList =
            [
                new UpgradeList { Title = "Vietnam", UpgradeData = [new UpgradeData { Title = "vn coin" }, new UpgradeData { Title = "vn seed" }] },
                new UpgradeList { Title = "Japan", UpgradeData = [new UpgradeData { Title = "jp coin" }, new UpgradeData { Title = "jp seed" }] },
            ],
        };
        catalogue = new GameCatalogue(gameData, new LevelConfig(), upgrades);
    }

    /// <summary>
    /// A named group limits the search to that group, so "#cow" under Tree finds nothing. None
    /// searches across the groups, and the first match wins: "#twin" is in both lists and comes
    /// back as a Tree because the trees are listed first.
    /// </summary>
    [Theory]
    [InlineData("#cow", PlantGroup.Tree, null)]
    [InlineData("#cow", PlantGroup.None, PlantGroup.Animal)]
    [InlineData("#cow", PlantGroup.Animal, PlantGroup.Animal)]
    [InlineData("#pine", PlantGroup.Animal, null)]
    [InlineData("#twin", PlantGroup.None, PlantGroup.Tree)]
    [InlineData("#twin", PlantGroup.Animal, PlantGroup.Animal)]
    [InlineData("#pear", PlantGroup.None, null)]
    public void GetPlantInfo_searches_the_lists_its_group_names(string plantId, PlantGroup type, PlantGroup? foundIn)
    {
        var plant = catalogue.GetPlantInfo(plantId, type);

        // A miss makes plant?.Group null, so the same comparison covers found and not found. The
        // id is checked as well, since the group alone would not tell "#pine" from "#twin".
        Assert.Equal(foundIn, plant?.Group);
        Assert.True(plant is null || plant.PlantId == plantId);
    }

    [Fact]
    public void GetPlotConfig_reads_the_first_list_of_the_given_country()
    {
        Assert.Equal(60, catalogue.GetPlotConfig("Vietnam", "plot#2")!.UnlockPrice);
        Assert.Equal(5, catalogue.GetPlotConfig("USA", "plot#1")!.UnlockPrice);
        // Only the first "USA" list is searched.
        Assert.Null(catalogue.GetPlotConfig("USA", "plot#2"));
        // "plot#10" begins with "plot#1", so a lookup matching on the prefix would wrongly return
        // a plot here.
        Assert.Null(catalogue.GetPlotConfig("Vietnam", "plot#10"));
        Assert.Null(catalogue.GetPlotConfig("Italy", "plot#1"));
    }

    [Fact]
    public void GetPlotUpgradeData_returns_the_tables_of_the_given_country()
    {
        Assert.Equal(["jp coin", "jp seed"], catalogue.GetPlotUpgradeData("Japan").Select(t => t.Title));
        Assert.Equal("vn coin", catalogue.GetPlotUpgradeData("Vietnam")[0].Title);
        // Unlike the plant and plot lookups, which return null on a miss, this one throws, and the
        // message must name the country asked for.
        var error = Assert.Throws<KeyNotFoundException>(() => catalogue.GetPlotUpgradeData("Atlantis"));
        Assert.Contains("Atlantis", error.Message);
    }

    private static PlantItemInfo Plant(string id, PlantGroup group) => new() { PlantId = id, Name = id, Group = group };
}

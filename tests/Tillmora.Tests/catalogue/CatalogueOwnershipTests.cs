/*
 * Plays a farm through purchases, upgrades and a harvest, then compares a text dump of its
 * catalogue with one freshly loaded from the content folder, so a value changed in play shows up
 * as a differing line. Dump hands the three roots of the catalogue to Walk, which recurses through
 * them by reflection and fails on the way if a list or property could be written to. The second
 * test uses the same dump to show that two games hold equal content in separate objects.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Tests.Farm;
using Tillmora.Ui;

namespace Tillmora.Tests.Catalogue;

/// <summary>Each game has a catalogue of its own, and playing never changes it.</summary>
public class CatalogueOwnershipTests
{
    [Theory]
    [InlineData("Vietnam")]
    [InlineData("Italy")] // the upgrade list built from the two tables
    public void Playing_a_farm_through_purchases_milestones_upgrades_and_a_harvest_leaves_its_catalogue_as_loaded(string country)
    {
        using var rig = new FarmRig(prepareSave: g => g.SetCountry(country));
        var catalogue = rig.Game.Catalogue;

        rig.SetCoins(1e15);
        rig.Area.CurrentSeed = 1e12;
        var first = rig.Plant(1, "#rice");
        var second = rig.Plant(2, "#tomato");
        first.OnMorePlant(80); // crosses several milestones
        second.OnMorePlant(30);
        Assert.NotNull(first.GetNextMilestone());
        rig.F.Run(5);
        first.OnGetProfit();
        second.OnGetProfit();
        Assert.True(BottomButtons.GetMinPriceUpgrade(PriceType.Coin) > 0);
        Assert.True(BottomButtons.GetMinPriceUpgrade(PriceType.Seed) > 0);

        var board = rig.OpenBoard();
        for (var i = 0; i < 3; i++)
        {
            // The shown cards are read again for each purchase, because buying can change which
            // card comes first.
            rig.Buy(board, UpgradePopup.ShownCardsOf(board.coinUpgradeRow)[0]);
            rig.Buy(board, UpgradePopup.ShownCardsOf(board.seedUpgradeRow)[0]);
            rig.F.Run(0.3);
        }

        rig.CloseBoard(board);
        // UpgradeIndex counts from zero, so a row at index 2 stands for three purchases. Three
        // rounds of one coin and one seed purchase must add up to 6, however they are spread over
        // the rows.
        Assert.Equal(6, rig.Game.gameDB.GetPlotUpgrades().Sum(u => u.UpgradeIndex + 1));
        foreach (var plot in rig.Plots)
        {
            plot.SetPlotHarvesting();
            plot.OnHarvest();
        }

        rig.F.Run(1);

        // Needed beside the dump: had the game swapped in another catalogue, the one captured at
        // the start would still match the content.
        Assert.Same(catalogue, rig.Game.Catalogue);
        Assert.Equal(Dump(GameCatalogue.Load(CatalogueContentTests.ContentFolder)), Dump(catalogue));
    }

    [Fact]
    public void Two_games_on_the_same_content_each_load_their_own_catalogue()
    {
        GameCatalogue firstCatalogue;
        using (var first = new GameFixture())
        {
            firstCatalogue = first.Game.Catalogue;
        }

        using var second = new GameFixture();
        var secondCatalogue = second.Game.Catalogue;

        Assert.NotSame(firstCatalogue, secondCatalogue);
        Assert.NotSame(firstCatalogue.GameData, secondCatalogue.GameData);
        Assert.NotSame(firstCatalogue.PlotUpgradeData, secondCatalogue.PlotUpgradeData);
        Assert.NotSame(firstCatalogue.LevelConfig, secondCatalogue.LevelConfig);
        Assert.Same(secondCatalogue.GameData, second.Game.gameData);
        Assert.Equal(Dump(firstCatalogue), Dump(secondCatalogue));
    }

    /// <summary>
    /// Every value of the catalogue, one line each, by its path. Along the way every list must be
    /// read-only (an empty default list has nothing to change), so no cast can change it either.
    /// </summary>
    private static string Dump(GameCatalogue catalogue)
    {
        var text = new StringBuilder();
        Walk(catalogue.GameData, "gameData", text);
        Walk(catalogue.LevelConfig, "gameLevel", text);
        Walk(catalogue.PlotUpgradeData, "plotsUpgrade", text);
        return text.ToString();
    }

    private static void Walk(object? value, string path, StringBuilder text)
    {
        // The order of the cases matters. Null has no type to inspect, and strings, enums and
        // numbers must be printed before the default case would reflect on their properties.
        switch (value)
        {
            case null:
                text.Append(path).AppendLine(" = null");
                break;
            case string or Enum or IConvertible:
                text.Append(path).Append(" = ").AppendLine(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case IList list:
                // Arrays and List<T> report IsReadOnly as false, so a non-empty one fails here
                // even when its property is typed as a read-only interface.
                Assert.True(list.IsReadOnly || list.Count == 0, $"{path} can be changed");
                for (var i = 0; i < list.Count; i++)
                {
                    Walk(list[i], $"{path}[{i}]", text);
                }

                break;
            default:
                // Keeps the reflection inside the catalogue's own types; a property holding some
                // other framework object fails here instead of being walked.
                Assert.Equal(typeof(GameData).Namespace, value.GetType().Namespace);
                foreach (var property in value.GetType().GetProperties())
                {
                    Assert.False(property.SetMethod is { IsPublic: true } setter && !IsInitOnly(setter), $"{path}.{property.Name} has a public setter");
                    Walk(property.GetValue(value), $"{path}.{property.Name}", text);
                }

                break;
        }
    }

    /// <summary>
    /// To reflection an init accessor is a public setter like any other; only the IsExternalInit
    /// modifier on its return parameter tells them apart.
    /// </summary>
    private static bool IsInitOnly(System.Reflection.MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit));
}

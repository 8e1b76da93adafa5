namespace Tillmora.Catalogue;

/// <summary>
/// The loaded catalogue: the three roots and the look-ups over them. The roots are read-only
/// after loading. The look-ups take the country they are about, so the game state service can
/// expose them for its current country by delegation.
/// </summary>
public sealed class GameCatalogue
{
    public GameCatalogue(GameData gameData, LevelConfig levelConfig, PlotUpgradeData plotUpgradeData)
    {
        GameData = gameData;
        LevelConfig = levelConfig;
        PlotUpgradeData = plotUpgradeData;
    }

    /// <summary>Everything except the level table and the upgrade tables.</summary>
    public GameData GameData { get; }

    /// <summary>The level table.</summary>
    public LevelConfig LevelConfig { get; }

    /// <summary>The upgrade tables and the milestones.</summary>
    public PlotUpgradeData PlotUpgradeData { get; }

    /// <summary>Loads, imports and checks the catalogue under a content folder (see <see cref="CatalogueLoader"/>).</summary>
    public static GameCatalogue Load(string contentFolder) => CatalogueLoader.Load(contentFolder);

    /// <summary>The configuration of a plot in a country, or null when the country's list has no such plot.</summary>
    public PlotConfig? GetPlotConfig(string country, string plotID)
    {
        foreach (var plots in GameData.plotsData)
        {
            if (plots.Title != country)
            {
                continue;
            }

            foreach (var config in plots.Data)
            {
                if (config.PlotID == plotID)
                {
                    return config;
                }
            }

            return null;
        }

        return null;
    }

    /// <summary>
    /// The upgrade tables of a country: the coin-priced table first, the seed-priced second.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The catalogue has no upgrade tables for the country.</exception>
    public IReadOnlyList<UpgradeData> GetPlotUpgradeData(string country)
    {
        foreach (var list in PlotUpgradeData.upgradeList)
        {
            if (list.Title == country)
            {
                return list.UpgradeData;
            }
        }

        throw new KeyNotFoundException($"The catalogue has no upgrade tables for the country \"{country}\".");
    }

    /// <summary>
    /// A plant by identifier: only among the trees for <see cref="PlantGroup.Tree"/>, only among
    /// the animals for <see cref="PlantGroup.Animal"/>, otherwise the trees first and then the animals.
    /// </summary>
    public PlantItemInfo? GetPlantInfo(string plantID, PlantGroup type = PlantGroup.None)
    {
        return type switch
        {
            PlantGroup.Tree => Find(0),
            PlantGroup.Animal => Find(1),
            _ => Find(0) ?? Find(1),
        };

        PlantItemInfo? Find(int list)
        {
            if (list >= GameData.plantData.Count)
            {
                return null;
            }

            foreach (var plant in GameData.plantData[list].Data)
            {
                if (plant.PlantId == plantID)
                {
                    return plant;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Every picture and visual template the catalogue names, each once, in ordinal order, so the
    /// presentation layer can check that each one resolves to a drawing.
    /// </summary>
    public IReadOnlyList<string> PictureNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var data = GameData;
        foreach (var list in data.plantData)
        {
            foreach (var plant in list.Data)
            {
                names.Add(plant.CropIcon);
                names.Add(plant.PlantIcon);
            }
        }

        foreach (var pet in data.petData)
        {
            names.Add(pet.Icon);
            names.UnionWith(pet.AnimFrameNames());
        }

        foreach (var country in data.countryData)
        {
            names.Add(country.Background);
        }

        foreach (var group in data.goalData.Data)
        {
            names.Add(group.Icon);
        }

        foreach (var group in data.achievementData.Data)
        {
            names.Add(group.Icon);
            foreach (var item in group.Data)
            {
                names.Add(item.Icon);
            }
        }

        foreach (var countryEvent in data.eventData)
        {
            names.Add(countryEvent.Icon);
            foreach (var group in countryEvent.Data)
            {
                names.Add(group.Icon);
            }
        }

        foreach (var day in data.rewardData.Data)
        {
            names.Add(day.Icon);
        }

        foreach (var sector in data.wheelData.Data)
        {
            names.Add(sector.Icon);
        }

        foreach (var tab in data.ShopData)
        {
            foreach (var offer in tab.Data)
            {
                names.Add(offer.Icon);
                names.Add(offer.PriceIcon);
                foreach (var reward in offer.SpecialReward)
                {
                    names.Add(reward.Icon);
                }
            }
        }

        foreach (var list in PlotUpgradeData.upgradeList)
        {
            foreach (var table in list.UpgradeData)
            {
                foreach (var plot in table.Data)
                {
                    foreach (var group in plot.Data)
                    {
                        names.Add(group.Icon);
                        foreach (var item in group.Items)
                        {
                            names.Add(item.Icon);
                        }
                    }
                }
            }
        }

        names.Remove("");
        return names.ToList();
    }

    /// <summary>Every sound clip the catalogue names (plant and pet sounds), each once, in ordinal order.</summary>
    public IReadOnlyList<string> SoundNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var list in GameData.plantData)
        {
            foreach (var plant in list.Data)
            {
                names.UnionWith(plant.PlantSound);
            }
        }

        foreach (var pet in GameData.petData)
        {
            names.UnionWith(pet.Sounds);
        }

        names.Remove("");
        return names.ToList();
    }
}

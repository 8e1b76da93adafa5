using Tillmora.Catalogue;

namespace Tillmora.Save;

/// <summary>
/// What the save needs from the catalogue: for a new save the achievement groups (each group's type and
/// how many entries it has, in catalogue order) and the plant identifiers of the first crop list, in
/// order; for checking a save, the plants plots can grow.
/// </summary>
public sealed class NewGameContent
{
    /// <summary>One entry per achievement group: its <c>AchievementType</c> value and its number of entries.</summary>
    public required IReadOnlyList<(int AchievementType, int EntryCount)> AchievementGroups { get; init; }

    /// <summary>The <c>PlantID</c> of every crop of the collection's crop list, in catalogue order.</summary>
    public required IReadOnlyList<string> CropPlantIDs { get; init; }

    /// <summary>
    /// Every plant a plot can grow, with its <c>PlantGroup</c> value (trees 1, animals 2); the save check
    /// refuses a plot that grows anything else. Empty: plants are not checked.
    /// </summary>
    public IReadOnlyList<(string PlantID, int PlantGroup)> Plants { get; init; } = [];

    /// <summary>
    /// The content of a new save from the catalogue: every achievement group with its entries, and the
    /// crops of the first crop list.
    /// </summary>
    public static NewGameContent FromCatalogue(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        return new NewGameContent
        {
            AchievementGroups = gameData.achievementData.Data.Select(g => ((int)g.Type, g.Data.Count)).ToList(),
            CropPlantIDs = gameData.cropData.Count == 0 ? [] : gameData.cropData[0].Crops.Select(c => c.PlantID).ToList(),
            Plants = gameData.plantData
                .Take(2)
                .SelectMany((list, index) => list.Data.Select(p => (p.PlantId, index + 1)))
                .ToList(),
        };
    }
}

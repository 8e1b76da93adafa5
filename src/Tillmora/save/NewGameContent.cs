using Tillmora.Catalogue;

namespace Tillmora.Save;

/// <summary>
/// What a new save needs from the catalogue: the achievement groups (each group's type and how many
/// entries it has, in catalogue order) and the plant identifiers of the first crop list, in order.
/// </summary>
public sealed class NewGameContent
{
    /// <summary>One entry per achievement group: its <c>AchievementType</c> value and its number of entries.</summary>
    public required IReadOnlyList<(int AchievementType, int EntryCount)> AchievementGroups { get; init; }

    /// <summary>The <c>PlantID</c> of every crop of the collection's crop list, in catalogue order.</summary>
    public required IReadOnlyList<string> CropPlantIDs { get; init; }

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
        };
    }
}

using System.Collections.ObjectModel;
using Tillmora.Save;

namespace Tillmora.Features.Collection;

/// <summary>
/// The crop record rules: every crop has a card level from 1 to 7 that only rises, paid for with the
/// cards it holds; the level multiplies what every plot growing the crop produces. This is the one
/// card table of the game (the collection badge of the tab bar reads it too).
/// </summary>
public static class CropLevels
{
    public const int FirstLevel = 1;
    public const int MaxLevel = 7;

    /// <summary>Cards needed to rise from level L to L + 1, for L = 1 to 6.</summary>
    public static IReadOnlyList<int> CardsForLevel { get; } = new ReadOnlyCollection<int>([10, 20, 35, 50, 80, 100]);

    /// <summary>
    /// The level a record stands for: a level below 1 (only a damaged save holds one) counts as 1 and
    /// one above 7 as 7, so neither breaks the table.
    /// </summary>
    public static int LevelOf(DBCropInfo crop) => Math.Clamp(crop.Level, FirstLevel, MaxLevel);

    /// <summary>The cards the next level of a crop at a level costs; null at the top level.</summary>
    public static int? CardsToRise(int level)
    {
        var from = Math.Clamp(level, FirstLevel, MaxLevel);
        return from < MaxLevel ? CardsForLevel[from - 1] : null;
    }

    /// <summary>Whether a crop holds the cards of its next level (what the collection badge shows).</summary>
    public static bool CanLevelUp(DBCropInfo crop) => CardsToRise(crop.Level) is { } need && crop.PlantCards >= need;

    /// <summary>
    /// How far the cards a crop holds raise it: from its level, each next level is paid in turn while
    /// the cards last. Returns the levels gained and the cards they cost (0 and 0 when none).
    /// </summary>
    public static (int Levels, int Cost) Rise(int level, int cards)
    {
        var from = Math.Clamp(level, FirstLevel, MaxLevel);
        var levels = 0;
        var cost = 0;
        while (from + levels < MaxLevel && cost + CardsForLevel[from + levels - 1] <= cards)
        {
            cost += CardsForLevel[from + levels - 1];
            levels++;
        }

        return (levels, cost);
    }

    /// <summary>Raises a record as far as its cards allow; returns the levels gained (the record is not written).</summary>
    public static int LevelUp(DBCropInfo crop)
    {
        var (levels, cost) = Rise(crop.Level, crop.PlantCards);
        if (levels > 0)
        {
            crop.Level = LevelOf(crop) + levels;
            crop.PlantCards -= cost;
        }

        return levels;
    }
}

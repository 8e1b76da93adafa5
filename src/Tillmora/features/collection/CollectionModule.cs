using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Ui;

namespace Tillmora.Features.Collection;

/// <summary>
/// The crop collection: crop cards (from rewards, events, the gift box and the shop) raise a crop's
/// level in the collection popup of the cards tab, and a crop's level multiplies what every plot
/// growing it produces.
/// </summary>
public sealed class CollectionModule : GameModule
{
    /// <summary>Crops other parts of the game name (the save's crop unlocks, the gift box's cards): the catalogue must hold them.</summary>
    public static readonly IReadOnlyList<string> NamedCrops = ["#pine", "#reindeer", "#apricot", "#peach", "#kumquat"];

    public override string Name => "Collection";

    public override void Register(ModuleSetup setup)
    {
        setup.Modifier(new CropLevelModifier());
        setup.Popup(CollectionPopup.Path, static () => new CollectionPopup());
    }

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var crops = catalogue.GameData.cropData.Count > 0 ? catalogue.GameData.cropData[0].Crops : [];
        foreach (var id in NamedCrops)
        {
            if (!crops.Any(c => c.PlantID == id))
            {
                problems.Add($"cropData[0]: the crop \"{id}\" is missing (the game unlocks it and gives its cards)");
            }
        }
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
    [
        UiPictures.TabCollection, CollectionItem.CardPicture, CollectionItem.UpgradePicture,
        .. UiPictures.LevelBadges,
    ];
}

/// <summary>A plot's profit times its crop's level factor (1 at level 1, up to 5 at level 7).</summary>
public sealed class CropLevelModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Lasting;

    public double ProfitFactor(in ProductionMoment moment) =>
        moment.Plot.dbCropInfo is { } crop ? Plot.CropLevelFactor(crop.Level) : 1.0;
}

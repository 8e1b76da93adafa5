using Tillmora.Farm;

namespace Tillmora.Features.Collection;

/// <summary>The crop collection: a crop's level multiplies what every plot growing it produces.</summary>
public sealed class CollectionModule : GameModule
{
    public override string Name => "Collection";

    public override void Register(ModuleSetup setup) => setup.Modifier(new CropLevelModifier());
}

/// <summary>A plot's profit times its crop's level factor (1 at level 1, up to 5 at level 7).</summary>
public sealed class CropLevelModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Lasting;

    public double ProfitFactor(in ProductionMoment moment) =>
        moment.Plot.dbCropInfo is { } crop ? Plot.CropLevelFactor(crop.Level) : 1.0;
}

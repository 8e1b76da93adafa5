namespace Tillmora.Catalogue;

/// <summary>Plot configuration of one country's farm.</summary>
public sealed class PlotConfigData
{
    public string Title { get; init; } = "";
    /// <summary>One entry per plot, "plot#1" to "plot#9".</summary>
    public IReadOnlyList<PlotConfig> Data { get; init; } = [];
}

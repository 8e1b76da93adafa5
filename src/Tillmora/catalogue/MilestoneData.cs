namespace Tillmora.Catalogue;

/// <summary>Plant-count milestones of every plot.</summary>
public sealed class MilestoneData
{
    public string Title { get; init; } = "";
    public IReadOnlyList<MilestonePlot> Data { get; init; } = [];
}

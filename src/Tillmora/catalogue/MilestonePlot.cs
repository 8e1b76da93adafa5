namespace Tillmora.Catalogue;

/// <summary>The milestones of one plot.</summary>
public sealed class MilestonePlot
{
    public string PlotID = "";
    public List<MilestoneItem> Items = new();
}

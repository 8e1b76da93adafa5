namespace Tillmora.Catalogue;

/// <summary>A plant count and what reaching it does.</summary>
public sealed class MilestoneItem
{
    public int Milestone;
    public UpgradeType Type;
    public double Value;
    public int Index;
}

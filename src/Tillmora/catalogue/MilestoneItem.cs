namespace Tillmora.Catalogue;

/// <summary>A plant count and what reaching it does.</summary>
public sealed class MilestoneItem
{
    public int Milestone;
    public UpgradeType Type;
    public double Value;
    /// <summary>Run-time only: the item's position in its list, written by the next-milestone lookup.</summary>
    [CatalogueOptional] public int Index;

    public void SetIndex(int index) => Index = index;
    public int GetIndex() => Index;
}

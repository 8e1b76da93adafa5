using System.Text.Json.Serialization;

namespace Tillmora.Catalogue;

/// <summary>A plant count and what reaching it does.</summary>
public sealed class MilestoneItem
{
    public int Milestone { get; init; }
    public UpgradeType Type { get; init; }
    public double Value { get; init; }
    /// <summary>The item's position in its plot's list. Not authored: the loader numbers the items, so the next-milestone lookup can read it without writing it.</summary>
    [JsonIgnore] public int Index { get; init; }

    public int GetIndex() => Index;
}

namespace Tillmora.Catalogue;

/// <summary>One sector of the lucky-spin wheel.</summary>
public sealed class WheelItemInfo
{
    public string Title { get; init; } = "";
    public string Icon { get; init; } = "";
    public RewardType Type { get; init; }
    public float Amount { get; init; }
    /// <summary>Chance of the sector.</summary>
    public int Percent { get; init; }
}

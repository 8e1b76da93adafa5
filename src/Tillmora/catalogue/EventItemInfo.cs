namespace Tillmora.Catalogue;

/// <summary>One level of an event goal.</summary>
public sealed class EventItemInfo
{
    public int Level { get; init; }
    /// <summary>Progress needed.</summary>
    public double Value { get; init; }
    public RewardType Type { get; init; }
    public float RewardValue { get; init; }
}

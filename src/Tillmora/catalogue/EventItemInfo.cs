namespace Tillmora.Catalogue;

/// <summary>One level of an event goal.</summary>
public sealed class EventItemInfo
{
    public int Level;
    /// <summary>Progress needed.</summary>
    public double Value;
    public RewardType Type;
    public float RewardValue;
}

namespace Tillmora.Catalogue;

/// <summary>One sector of the lucky-spin wheel.</summary>
public sealed class WheelItemInfo
{
    public string Title = "";
    public string Icon = "";
    public RewardType Type;
    public float Amount;
    /// <summary>Chance of the sector.</summary>
    public int Percent;
}

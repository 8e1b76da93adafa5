namespace Tillmora.Catalogue;

/// <summary>The reward of one calendar day.</summary>
public sealed class RewardItemInfo
{
    public int Day;
    public string Title = "";
    public string Description = "";
    public string Icon = "";
    public RewardType Type;
    public float Amount;
}

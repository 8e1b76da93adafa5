namespace Tillmora.Catalogue;

/// <summary>One daily goal.</summary>
public sealed class GoalItemInfo
{
    public int Level;
    public float Value;
    public int Harvest;
    public int RewardDiamond;
    public int RewardExp;
    public int TotalCompletion;
}

/*
 * Carries one daily goal's numbers as init-only values, so a built goal cannot be reassigned
 * afterwards.
 */
namespace Tillmora.Catalogue;

/// <summary>One daily goal.</summary>
public sealed class GoalItemInfo
{
    public int Level { get; init; }
    public float Value { get; init; }
    public int Harvest { get; init; }
    public int RewardDiamond { get; init; }
    public int RewardExp { get; init; }
    public int TotalCompletion { get; init; }
}

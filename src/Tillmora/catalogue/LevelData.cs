namespace Tillmora.Catalogue;

/// <summary>One entry of the level table.</summary>
public sealed class LevelData
{
    public int Level { get; init; }
    /// <summary>Total experience needed to reach this level.</summary>
    public long Exp { get; init; }
    public string Title { get; init; } = "";
}

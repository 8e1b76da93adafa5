namespace Tillmora.Catalogue;

/// <summary>Catalogue root: the level table.</summary>
public sealed class LevelConfig
{
    /// <summary>Ascending; at least 101 entries.</summary>
    public IReadOnlyList<LevelData> Levels { get; init; } = [];
}

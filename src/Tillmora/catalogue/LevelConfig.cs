namespace Tillmora.Catalogue;

/// <summary>Catalogue root: the level table.</summary>
public sealed class LevelConfig
{
    /// <summary>Ascending; at least 101 entries.</summary>
    public List<LevelData> Levels = new();
}

namespace Tillmora.Catalogue;

/// <summary>A pet and its animated figure.</summary>
public sealed class PetInfo
{
    /// <summary>Pet identifier such as "#duke"; the key of saved pet rows.</summary>
    public string PetID { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>Template name of the animated figure.</summary>
    public string Anim { get; init; } = "";
    public IReadOnlyList<string> Sounds { get; init; } = [];
}

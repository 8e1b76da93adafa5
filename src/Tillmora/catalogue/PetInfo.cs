namespace Tillmora.Catalogue;

/// <summary>A pet and its animated figure.</summary>
public sealed class PetInfo
{
    /// <summary>Pet identifier such as "#duke"; the key of saved pet rows.</summary>
    public string PetID = "";
    public string Name = "";
    public string Description = "";
    public string Icon = "";
    /// <summary>Template name of the animated figure.</summary>
    public string Anim = "";
    public List<string> Sounds = new();
}

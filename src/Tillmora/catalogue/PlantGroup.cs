namespace Tillmora.Catalogue;

/// <summary>Kind of plant on a plot.</summary>
public enum PlantGroup
{
    None = 0,
    Tree = 1,
    Animal = 2
}

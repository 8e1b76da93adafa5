namespace Tillmora.Catalogue;

/// <summary>One of the five countries.</summary>
public sealed class CountryData
{
    public string Title { get; init; } = "";
    public string Background { get; init; } = "";
}

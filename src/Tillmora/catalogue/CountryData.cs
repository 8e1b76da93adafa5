namespace Tillmora.Catalogue;

/// <summary>One of the five countries.</summary>
public sealed class CountryData
{
    public string Title = "";
    public string Background = "";
}

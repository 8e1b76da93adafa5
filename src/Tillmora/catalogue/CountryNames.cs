namespace Tillmora.Catalogue;

/// <summary>The five countries by name, compared as exact text. "Vietnam" is the home farm.</summary>
public static class CountryNames
{
    public const string Vietnam = "Vietnam";
    public const string USA = "USA";
    public const string Russia = "Russia";
    public const string Japan = "Japan";
    public const string Italy = "Italy";

    /// <summary>All five, in catalogue order.</summary>
    public static readonly IReadOnlyList<string> All = [Vietnam, USA, Russia, Japan, Italy];

    /// <summary>The countries that run an event.</summary>
    public static readonly IReadOnlyList<string> EventCountries = [USA, Russia, Japan, Italy];
}

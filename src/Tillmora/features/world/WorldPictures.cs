using Tillmora.Catalogue;

namespace Tillmora.Features.World;

/// <summary>The pictures of the world map and the country badge.</summary>
public static class WorldPictures
{
    public const string Map = "world_map";
    public const string Lock = "world_lock";
    public const string Glow = "glow";
    public const string Tile = "panel_card";

    /// <summary>Every country's flag, in catalogue order.</summary>
    public static readonly IReadOnlyList<string> Flags = CountryNames.All.Select(Flag).ToArray();

    /// <summary>A country's flag ("flag_usa").</summary>
    public static string Flag(string country) => "flag_" + country.ToLowerInvariant();
}

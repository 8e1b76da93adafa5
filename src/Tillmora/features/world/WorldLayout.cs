using System.Numerics;
using Tillmora.Catalogue;

namespace Tillmora.Features.World;

/// <summary>
/// Where things sit on the world map, in canvas units from the screen's centre at the map's starting zoom:
/// the USA and Russia on the top row, Italy and Japan below them, the home farm at the bottom.
/// </summary>
public static class WorldLayout
{
    /// <summary>The map camera's half height: the whole map shows at once.</summary>
    public const float CameraSize = 10.5f;

    /// <summary>The size of the map picture in world units: wider than any window shape.</summary>
    public static readonly Vector2 MapSize = new(48f, 27f);

    public static readonly Vector2 TileSize = new(480, 480);

    public static readonly Vector2 TitleCentre = new(0, 850);

    public static readonly Vector2 BackButtonCentre = new(0, -830);

    /// <summary>Within a tile: its play button, and the event button beside it (the home tile has only the play button, centred).</summary>
    public static readonly Vector2 PlayButtonInTile = new(-110, -185);

    public static readonly Vector2 EventButtonInTile = new(110, -185);

    /// <summary>The centre of a country's tile.</summary>
    public static Vector2 TileCentre(string country) => country switch
    {
        CountryNames.USA => new Vector2(-260, 540),
        CountryNames.Russia => new Vector2(260, 540),
        CountryNames.Italy => new Vector2(-260, 20),
        CountryNames.Japan => new Vector2(260, 20),
        _ => new Vector2(0, -500),
    };

    /// <summary>Where a country's play button sits.</summary>
    public static Vector2 PlayButtonCentre(string country) =>
        TileCentre(country) + (country == CountryNames.Vietnam ? new Vector2(0, PlayButtonInTile.Y) : PlayButtonInTile);

    /// <summary>Where a country's event button sits.</summary>
    public static Vector2 EventButtonCentre(string country) => TileCentre(country) + EventButtonInTile;
}

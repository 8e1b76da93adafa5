using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// Where the farm HUD's pieces stand in the HUD's area (<see cref="HudArea"/>): the player's corner and the
/// counters along the top, under them a grid of round side buttons down each side (the left one from the
/// left edge, the right one from the right edge), the country badge under the player's bar and the
/// banner between the two columns. The area is the whole canvas on a portrait window and a band round
/// the farm on a wide one, so the same grid stands beside the farm in both. On a portrait window the
/// fence at the top of the farm's yard runs under the grid's second row: a control with a label (a
/// countdown, a count) stands on the first row, where its label stays over the sky, or keeps its
/// label inside its button.
/// </summary>
public static class HudLayout
{
    /// <summary>How far the HUD stands in from the area's edges.</summary>
    public const float Edge = 15f;

    /// <summary>The side buttons' first row, down from the top: under the player's corner and the counters.</summary>
    public const float SideButtonsTop = 250f;

    public const float ButtonSize = NotificationWidget.ButtonSize;

    /// <summary>From one side button to the next.</summary>
    public const float Step = NotificationWidget.ButtonSize + NotificationWidget.ButtonGap;

    /// <summary>The badge of the open farm, under the player's bar beside the settings button.</summary>
    public static readonly Vector2 CountryPosition = new(245, -160);

    public static readonly Vector2 CountrySize = new(250, 70);

    public const float BannerHeight = 70f;

    /// <summary>
    /// The top of the fence behind the plots, in world units (it spans the yard, ±6.55 units across):
    /// the farm's picture has it there, and the HUD's labels keep above it.
    /// </summary>
    public const float FenceTop = 5.9f;

    public const float FenceHalfWidth = 6.55f;

    /// <summary>The feet of the fence, where the top row's plots begin.</summary>
    public const float FenceFeet = 4.85f;

    /// <summary>The top left corner of a cell of the left column (column 0 at the edge), from the area's top left.</summary>
    public static Vector2 LeftCell(int column, int row) => new(Edge + (column * Step), -SideButtonsTop - (row * Step));

    /// <summary>The top right corner of a cell of the right column (column 0 at the edge), from the area's top right.</summary>
    public static Vector2 RightCell(int column, int row) => new(-Edge - (column * Step), -SideButtonsTop - (row * Step));

    /// <summary>The centre of a left cell from the area's top left, and of a right cell from its top right.</summary>
    public static Vector2 LeftCentre(int column, int row) => LeftCell(column, row) + new Vector2(ButtonSize / 2, -ButtonSize / 2);

    public static Vector2 RightCentre(int column, int row) => RightCell(column, row) + new Vector2(-ButtonSize / 2, -ButtonSize / 2);

    /// <summary>
    /// Lays a slot out by its name: the weather (cloud and sun) on the right's first row, the world map
    /// beside the harvest button on its second, a feature's extra button under them, the rainbow third
    /// on the left's first row (its count and countdown stay over the sky), the country badge and the
    /// banner. False for a name the HUD has no place for.
    /// </summary>
    public static bool TryPlace(string slot, UINode node, out bool sideButton)
    {
        sideButton = true;
        var top = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var cell = new Vector2(ButtonSize, ButtonSize);
        switch (slot)
        {
            case HudSlots.Weather:
                node.Place(topRight, RightCell(0, 0), new Vector2(Step + ButtonSize, ButtonSize), topRight);
                return true;
            case HudSlots.World:
                node.Place(topRight, RightCell(1, 1), cell, topRight);
                return true;
            case HudSlots.SideExtra:
                node.Place(topRight, RightCell(0, 2), cell, topRight);
                return true;
            case HudSlots.Rainbow:
                node.Place(top, LeftCell(2, 0), cell, top);
                return true;
            case HudSlots.Country:
                sideButton = false;
                node.Place(top, CountryPosition, CountrySize, top);
                return true;
            case HudSlots.Banner:
                // between the columns: the left one three buttons wide, the right one two
                sideButton = false;
                var left = Edge + (3 * Step);
                var right = Edge + (2 * Step);
                node.AnchorMin = new Vector2(0, 1);
                node.AnchorMax = new Vector2(1, 1);
                node.Pivot = new Vector2(0.5f, 1);
                node.SizeDelta = new Vector2(-(left + right), BannerHeight);
                node.AnchoredPosition = new Vector2((left - right) / 2, -SideButtonsTop);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The farm's fence on the canvas, from its feet to the top of its posts.</summary>
    public static Rect FenceOnCanvas(Func<Vector2, Vector2> worldToCanvas)
    {
        var a = worldToCanvas(new Vector2(-FenceHalfWidth, FenceFeet));
        var b = worldToCanvas(new Vector2(FenceHalfWidth, FenceTop));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}

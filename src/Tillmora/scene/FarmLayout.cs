using System.Numerics;

namespace Tillmora.Scene;

/// <summary>
/// Where things sit on the farm, in world units: a portrait farm seen from above, nine plots in a 3 x 3
/// grid (plot 1 top left, read like a page), the truck road along the bottom left and the landmark of
/// the country's background at the top. It fits a camera half height of 10.5 (12 on tall screens),
/// leaving the top of the view to the counters and the bottom to the tab bar.
/// </summary>
public static class FarmLayout
{
    /// <summary>Camera half height on tall screens and on every other shape.</summary>
    public const float TallCameraSize = 12f;

    public const float CameraSize = 10.5f;

    public const float ColumnSpacing = 3.65f;

    public const float RowSpacing = 3.3f;

    /// <summary>
    /// Height of the middle row's centre: low enough that the top row's bar and amount stay under the
    /// fence behind it, high enough that the bottom row's boards stay over the plant tab's buttons.
    /// </summary>
    public const float MiddleRowY = -0.5f;

    /// <summary>The size of the background picture: wider than any window shape the game runs at.</summary>
    public static readonly Vector2 BackgroundSize = new(48f, 27f);

    /// <summary>Where the truck waits off screen, where it stops to be loaded, and where it leaves.</summary>
    public static readonly Vector2 TruckStart = new(8f, -14f);

    public static readonly Vector2 TruckStop = new(-3.25f, -8f);

    public static readonly Vector2 TruckExit = new(-9.79f, -3.5f);

    public static readonly Vector2 TruckReset = new(8.1f, -14.1f);

    /// <summary>Where on the truck a crop lands, from the truck's position.</summary>
    public static readonly Vector2 TruckBed = new(1.0f, 1.05f);

    public static readonly Vector2 TruckSize = new(3.8f, 2.4f);

    /// <summary>The centre of a plot, by plot number 1 to 9.</summary>
    public static Vector2 PlotPosition(int plotNumber)
    {
        var i = Math.Clamp(plotNumber, 1, 9) - 1;
        var column = (i % 3) - 1;
        var row = i / 3;
        return new Vector2(column * ColumnSpacing, MiddleRowY + RowSpacing - (row * RowSpacing));
    }

    /// <summary>Where the pets walk: in the yard below the plots, beside the road.</summary>
    public static Vector2 PetPosition(int index) => new(2.2f + (index * 1.9f), -6.0f);
}

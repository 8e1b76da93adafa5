using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Catalogue;
using Tillmora.Save;

namespace Tillmora.Ui;

/// <summary>
/// The part of the farm screen the HUD is laid out in, centred on the farm: the whole canvas on
/// portrait and squarish windows, and on wide ones (a landscape window, full screen) a band
/// <see cref="WideWidth"/> units wide, so the counters, side buttons and the guide's panel stand
/// beside the farm instead of in the far corners. Everything anchored to its edges follows it, whatever
/// the window's size does while the game runs. What is moved out past its edges (a feature kept off
/// screen below its level, the HUD stepping aside for the sun) is cut at them, as the window's own
/// edges cut it on a portrait window. On a tall window (19:9 and taller) its top stands
/// <see cref="InfoWidget.TallShift"/> lower, so everything along the top (the counters, the player's
/// corner, the side buttons and badges under them) moves down as one and keeps its distances.
/// </summary>
public sealed class HudArea : UINode
{
    /// <summary>
    /// The widest the HUD spreads: the farm's yard (about 1200 units) with the side columns of buttons
    /// (230 units each) and some room on both sides of it.
    /// </summary>
    public const float WideWidth = 2000f;

    public HudArea()
        : base("HudArea")
    {
        Pivot = new Vector2(0.5f, 0.5f);
        ClipChildren = true;
    }

    /// <summary>How wide the HUD is on a canvas of that width.</summary>
    public static float WidthFor(float canvasWidth) => MathF.Min(canvasWidth, WideWidth);

    /// <summary>How far below the canvas's top the HUD's top stands: the tall screens' shift, else nothing.</summary>
    public static float TopInsetFor(Vector2 canvasSize) =>
        canvasSize.X > 0 && GameHelper.RatioOf((int)MathF.Round(canvasSize.X), (int)MathF.Round(canvasSize.Y)) is DeviceRatio.Ratio_189 or DeviceRatio.Ratio_198 ? InfoWidget.TallShift : 0f;

    /// <summary>The HUD's rectangle on a canvas of that size (origin bottom left, y up).</summary>
    public static Rect RectFor(Vector2 canvasSize)
    {
        var width = WidthFor(canvasSize.X);
        return new Rect((canvasSize.X - width) / 2, 0, width, canvasSize.Y - TopInsetFor(canvasSize));
    }

    public override Vector2 Size
    {
        get
        {
            var parent = ParentLocalRect();
            return new Vector2(WidthFor(parent.Width), parent.Height - TopInsetFor(parent.Size));
        }

        set
        {
        }
    }

    public override Vector2 LocalPosition
    {
        get
        {
            var parent = ParentLocalRect();
            return parent.Center - new Vector2(0, TopInsetFor(parent.Size) / 2);
        }

        set
        {
        }
    }
}

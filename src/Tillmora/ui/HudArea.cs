using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// The part of the farm screen the HUD is laid out in, centred on the farm: the whole canvas on
/// portrait and squarish windows, and on wide ones (a landscape window, full screen) a band
/// <see cref="WideWidth"/> units wide, so the counters, side buttons and the guide's panel stand
/// beside the farm instead of in the far corners. Everything anchored to its edges follows it, whatever
/// the window's size does while the game runs. What is moved out past its edges (a feature kept off
/// screen below its level, the HUD stepping aside for the sun) is cut at them, as the window's own
/// edges cut it on a portrait window.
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

    /// <summary>The HUD's rectangle on a canvas of that size (origin bottom left, y up).</summary>
    public static Rect RectFor(Vector2 canvasSize)
    {
        var width = WidthFor(canvasSize.X);
        return new Rect((canvasSize.X - width) / 2, 0, width, canvasSize.Y);
    }

    public override Vector2 Size
    {
        get
        {
            var parent = ParentLocalRect();
            return new Vector2(WidthFor(parent.Width), parent.Height);
        }

        set
        {
        }
    }

    public override Vector2 LocalPosition
    {
        get => ParentLocalRect().Center;
        set
        {
        }
    }
}

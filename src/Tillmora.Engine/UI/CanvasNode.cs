using System.Numerics;
using Tillmora.Engine.Core;

namespace Tillmora.Engine.UI;

/// <summary>
/// The root of an interface: a rectangle covering the whole game area. The reference canvas is
/// 1080 x 1920 units; the host scales it to fit the window and widens or heightens it to fill the rest,
/// so anchored layouts reach the window's edges at any size.
/// </summary>
public class CanvasNode : UINode
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public CanvasNode(string? name = null)
        : base(name ?? "Canvas")
    {
        Pivot = Vector2.Zero;
    }

    /// <summary>Canvases with a larger order are drawn over (and hit before) the others.</summary>
    public int SortOrder { get; set; }

    internal int Serial { get; set; }

    /// <summary>The canvas size in canvas units; set by the host from the game area.</summary>
    public Vector2 CanvasSize { get; internal set; } = new(ReferenceWidth, ReferenceHeight);

    public override Vector2 Size
    {
        get => CanvasSize;
        set
        {
        }
    }

    public override Vector2 LocalPosition
    {
        get => Vector2.Zero;
        set
        {
        }
    }

    public override Matrix3x2 LocalMatrix => Matrix3x2.Identity;

    protected override Rect ParentLocalRect() => new(0, 0, CanvasSize.X, CanvasSize.Y);
}

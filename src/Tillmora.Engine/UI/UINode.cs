using System.Numerics;
using Tillmora.Engine.Core;

namespace Tillmora.Engine.UI;

/// <summary>
/// An interface node: a rectangle laid out inside its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta, on a canvas whose reference size is 1080 x 1920 units (y up).
/// Anchors are fractions of the parent's rectangle; with both anchors equal the size delta is the size.
/// </summary>
public class UINode : Node
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);

    public UINode(string? name = null)
        : base(name)
    {
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond what the anchors span (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; }

    /// <summary>Whether the pointer can hit this node (and so keep the press from what is below).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>When false, neither this node nor anything under it takes the pointer (a closing popup).</summary>
    public bool AcceptsPointer { get; set; } = true;

    /// <summary>Whether children are cut to this node's rectangle when drawn and hit-tested.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Anchors the node to its parent's four edges (it fills the parent, less the given insets).</summary>
    public UINode Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Places the node with both anchors at one point of the parent, at an offset and size.</summary>
    public UINode Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>The parent's rectangle in the parent's local space (the canvas for a canvas root).</summary>
    protected virtual Rect ParentLocalRect()
    {
        if (Parent is UINode p)
        {
            return p.LocalRect;
        }

        return new Rect(0, 0, 0, 0);
    }

    /// <summary>The node's width and height in canvas units.</summary>
    public virtual Vector2 Size
    {
        get
        {
            var pr = ParentLocalRect();
            var span = new Vector2((anchorMax.X - anchorMin.X) * pr.Width, (anchorMax.Y - anchorMin.Y) * pr.Height);
            return span + SizeDelta;
        }

        set
        {
            var pr = ParentLocalRect();
            var span = new Vector2((anchorMax.X - anchorMin.X) * pr.Width, (anchorMax.Y - anchorMin.Y) * pr.Height);
            SizeDelta = value - span;
        }
    }

    /// <summary>The rectangle in the node's own space, whose origin is the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public override Vector2 LocalPosition
    {
        get
        {
            var pr = ParentLocalRect();
            var refMin = new Vector2(pr.X + (pr.Width * anchorMin.X), pr.Y + (pr.Height * anchorMin.Y));
            var span = new Vector2((anchorMax.X - anchorMin.X) * pr.Width, (anchorMax.Y - anchorMin.Y) * pr.Height);
            return refMin + (span * Pivot) + AnchoredPosition;
        }

        set
        {
            var current = LocalPosition;
            AnchoredPosition += value - current;
        }
    }

    /// <summary>The node's rectangle on the canvas, ignoring rotation (the bounds of its corners).</summary>
    public Rect CanvasRect
    {
        get
        {
            var m = WorldMatrix;
            var r = LocalRect;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The centre of the rectangle on the canvas.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(LocalRect.Center, WorldMatrix);

    /// <summary>Whether a canvas point is inside the rectangle (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv))
        {
            return false;
        }

        return LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>The canvas this node is drawn on, if any.</summary>
    public CanvasNode? Canvas => FindAncestor<CanvasNode>();
}

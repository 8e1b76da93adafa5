using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Tutorial;

/// <summary>
/// What the player sees at a point of the screen, worked out the way the desktop renderer draws: the
/// canvases back to front by their order, each one's tree parents before children, children in order,
/// cut to the rectangles of the nodes that clip. Knows nothing of the guide, so it can judge it.
/// </summary>
internal static class ScreenProbe
{
    /// <summary>The last drawn picture or text whose rectangle holds the canvas point: the one on top there.</summary>
    public static UINode? FrontMostDrawnAt(EngineHost host, Vector2 point)
    {
        UINode? top = null;
        foreach (var canvas in host.Canvases)
        {
            if (canvas.ActiveInHierarchy && !canvas.IsDestroying)
            {
                Walk(canvas, Matrix3x2.Identity, canvas.EffectiveAlpha, null, point, ref top);
            }
        }

        return top;
    }

    /// <summary>The rectangles of the texts on screen under a root (popups left out unless the root is one).</summary>
    public static List<(TextNode Text, Rect Box)> Texts(Node root, bool skipPopups)
    {
        var found = new List<(TextNode, Rect)>();
        Collect(root, skipPopups, found);
        return found;
    }

    public static float Overlap(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>A node's rectangle on its canvas (the bounds of its corners, rotation and scale included).</summary>
    public static Rect OnCanvas(UINode node)
    {
        var m = ToCanvas(node);
        var r = node.LocalRect;
        var pts = new[] { r.Min, r.Max, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.Y) }.Select(p => Vector2.Transform(p, m)).ToList();
        return Rect.FromMinMax(new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    private static Matrix3x2 ToCanvas(Node node)
    {
        var m = Matrix3x2.Identity;
        for (var n = node; n is not null && n is not CanvasNode; n = n.Parent)
        {
            m *= n.LocalMatrix;
        }

        return m;
    }

    private static void Walk(Node n, Matrix3x2 m, float alpha, Rect? clip, Vector2 point, ref UINode? top)
    {
        if (n is UINode ui && Drawn(ui, alpha) && (clip is not { } c || c.Contains(point)) && Contains(ui, m, point))
        {
            top = ui;
        }

        if (n is UINode { ClipChildren: true } clipper)
        {
            var box = Bounds(clipper.LocalRect, m);
            clip = clip is { } outer ? outer.Intersect(box) : box;
        }

        foreach (var child in n.Children)
        {
            if (!child.ActiveSelf || child.IsDestroying)
            {
                continue;
            }

            var a = alpha * child.Alpha;
            if (a <= 0.001f)
            {
                continue;
            }

            Walk(child, child.LocalMatrix * m, a, clip, point, ref top);
        }
    }

    private static bool Drawn(UINode node, float alpha) => node switch
    {
        TextNode t => !string.IsNullOrEmpty(t.Text) && t.Color.A * alpha > 0.01f,
        ImageNode img => img.Color.A * alpha > 0.01f,
        FillBar => true,
        _ => false,
    };

    private static bool Contains(UINode node, Matrix3x2 m, Vector2 point) =>
        Matrix3x2.Invert(m, out var inv) && node.LocalRect.Contains(Vector2.Transform(point, inv));

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var pts = new[] { r.Min, r.Max, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.Y) }.Select(p => Vector2.Transform(p, m)).ToList();
        return Rect.FromMinMax(new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    private static void Collect(Node n, bool skipPopups, List<(TextNode, Rect)> found)
    {
        if (!n.ActiveSelf || n.IsDestroying || n.Alpha <= 0.001f || (skipPopups && n is Popup))
        {
            return;
        }

        if (n is TextNode { Text.Length: > 0 } t && !string.IsNullOrWhiteSpace(t.Text))
        {
            found.Add((t, OnCanvas(t)));
        }

        foreach (var child in n.Children)
        {
            Collect(child, skipPopups, found);
        }
    }
}

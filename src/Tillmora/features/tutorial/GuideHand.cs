using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Tutorial;

/// <summary>
/// The guide's pointing hand, on a canvas of its own drawn over the farm, its HUD and its popups (and
/// under the ad and checkout cards, which own the screen while they show), so nothing the hand points
/// at or into can stand over it. The hand stands beside its target with its fingertip on the target's
/// edge, on the side where it covers no text of the target's popup (or, on the farm, of the HUD), and
/// follows the target as the layout changes. It shows only while the target can be seen: on screen,
/// and with nothing that takes presses (a popup's dimming, another control, a card) in front of it.
/// </summary>
public sealed class GuideHand : CanvasNode
{
    /// <summary>Above the farm's canvas and its popups, below the ad and checkout cards.</summary>
    public const int LayerOrder = AdCard.CardSortOrder - 1;

    /// <summary>How far behind the fingertip the point lies that is surely the finger (canvas units).</summary>
    public const float FingerDepth = 20f;

    /// <summary>How far inside the target's edge the press the hand asks for would land.</summary>
    public const float TouchDepth = 6f;

    /// <summary>How often the texts the hand keeps clear of are looked at again while the target stands still.</summary>
    public const float TextsSeconds = 0.5f;

    private static readonly Side[] Sides = [Side.Below, Side.Above, Side.Right, Side.Left];
    private static readonly float[] Along = [0.5f, 0.3f, 0.7f];

    private readonly Func<UINode> template;
    private readonly List<Rect> texts = new();
    private UINode? hand;
    private UINode? placedFor;
    private Rect placedRect;
    private Vector2 placedCanvas;
    private float sinceTexts;

    public GuideHand(Func<UINode> template)
        : base("GuideHand")
    {
        this.template = template;
        SortOrder = LayerOrder;
    }

    /// <summary>Where the hand stands of its target.</summary>
    public enum Side
    {
        Below,
        Above,
        Right,
        Left,
    }

    /// <summary>The hand while it shows.</summary>
    public UINode? Shown => hand is { ActiveSelf: true, IsDestroying: false } ? hand : null;

    /// <summary>What it points at while it shows.</summary>
    public UINode? Target { get; private set; }

    /// <summary>The target's rectangle on the canvas.</summary>
    public Rect TargetRect { get; private set; }

    /// <summary>The fingertip, on the target's edge.</summary>
    public Vector2 Tip { get; private set; }

    /// <summary>A point inside the finger just behind its tip.</summary>
    public Vector2 Fingertip { get; private set; }

    public Side Placed { get; private set; }

    /// <summary>The hand's rectangle on the canvas at its full size (it bobs smaller toward its fingertip).</summary>
    public Rect Box { get; private set; }

    /// <summary>
    /// Points at a target when it can be seen and returns true; returns false otherwise, leaving it to the
    /// caller to try another target or <see cref="Hide"/>. <paramref name="keepClearOf"/> is a piece of
    /// the guide itself (its panel), which moves out of the hand's way rather than the hand out of its.
    /// </summary>
    public bool Follow(UINode target, UINode? keepClearOf, float deltaTime)
    {
        if (Host is not { } host || !Sees(host, target, OnCanvas(target)))
        {
            return false;
        }

        var rect = OnCanvas(target);
        sinceTexts += deltaTime;
        if (!ReferenceEquals(placedFor, target) || !Near(rect, placedRect) || placedCanvas != CanvasSize || sinceTexts >= TextsSeconds)
        {
            sinceTexts = 0;
            CollectTexts(target, keepClearOf);
            Placed = BestSide(rect);
            placedFor = target;
            placedRect = rect;
            placedCanvas = CanvasSize;
        }

        if (!Sees(host, target, rect, Touch(rect, Placed)))
        {
            return false;
        }

        Place(rect, Placed);

        Target = target;
        TargetRect = rect;
        return true;
    }

    /// <summary>Takes the hand off the screen.</summary>
    public void Hide()
    {
        hand?.SetActive(false);
        Target = null;
        placedFor = null;
    }

    /// <summary>The hand's rectangle on the canvas for a target's rectangle and a side.</summary>
    public static Rect HandRect(Rect target, Side side, Vector2 size, float along = 0.5f)
    {
        var tip = TipOf(target, side, along);
        return side switch
        {
            Side.Below => new Rect(tip.X - (size.X / 2), tip.Y - size.Y, size.X, size.Y),
            Side.Above => new Rect(tip.X - (size.X / 2), tip.Y, size.X, size.Y),
            Side.Right => new Rect(tip.X, tip.Y - (size.X / 2), size.Y, size.X),
            _ => new Rect(tip.X - size.Y, tip.Y - (size.X / 2), size.Y, size.X),
        };
    }

    /// <summary>
    /// Whether a target can be seen and pressed at a point (its middle, and where the hand touches it):
    /// active, on screen, and the front-most thing that takes presses there is the target or a part of it
    /// (a plot, which lies in the world, has nothing of the interface in front of it).
    /// </summary>
    public static bool Sees(EngineHost host, UINode target, Rect rect, Vector2? touch = null)
    {
        if (!target.ActiveInHierarchy || target.IsDestroying || target.EffectiveAlpha < 0.05f)
        {
            return false;
        }

        var screen = new Rect(0, 0, host.CanvasSize.X, host.CanvasSize.Y);
        if (!screen.Contains(rect.Center) || (touch is { } t && !screen.Contains(t)))
        {
            return false;
        }

        return Clear(host, target, rect.Center) && (touch is not { } p || Clear(host, target, p));
    }

    private static bool Clear(EngineHost host, UINode target, Vector2 point) =>
        host.HitTestUI(point) is not { } hit || IsWithin(hit, target);

    /// <summary>A node's rectangle on its canvas: canvases all span the screen in the same units.</summary>
    public static Rect OnCanvas(UINode node)
    {
        var m = Matrix3x2.Identity;
        for (Node? n = node; n is not null && n is not CanvasNode; n = n.Parent)
        {
            m *= n.LocalMatrix;
        }

        var r = node.LocalRect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The area two rectangles share.</summary>
    public static float Overlap(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f && MathF.Abs(a.Width - b.Width) < 0.5f && MathF.Abs(a.Height - b.Height) < 0.5f;

    private static Vector2 TipOf(Rect r, Side side, float along) => side switch
    {
        Side.Below => new Vector2(r.X + (r.Width * along), r.Y),
        Side.Above => new Vector2(r.X + (r.Width * along), r.YMax),
        Side.Right => new Vector2(r.XMax, r.Y + (r.Height * along)),
        _ => new Vector2(r.X, r.Y + (r.Height * along)),
    };

    /// <summary>The way the finger points: toward the target.</summary>
    private static Vector2 Pointing(Side side) => side switch
    {
        Side.Below => Vector2.UnitY,
        Side.Above => -Vector2.UnitY,
        Side.Right => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    private float along = 0.5f;

    private Vector2 Touch(Rect rect, Side side) => TipOf(rect, side, along) + (Pointing(side) * TouchDepth);

    private Vector2 HandSize => hand is { SizeDelta: var s } && s != Vector2.Zero ? s : FarmTutorial.HandSize;

    /// <summary>
    /// The side (and the place along the edge) where the hand stays on screen and covers the least text,
    /// in the order below, above, right, left, from the middle of the edge out.
    /// </summary>
    private Side BestSide(Rect rect)
    {
        var size = HandSize;
        var screen = new Rect(0, 0, CanvasSize.X, CanvasSize.Y);
        var best = (Side: Side.Below, Along: 0.5f, Score: float.MaxValue);
        foreach (var side in Sides)
        {
            foreach (var a in Along)
            {
                var h = HandRect(rect, side, size, a);
                if (h.X < screen.X || h.Y < screen.Y || h.XMax > screen.XMax || h.YMax > screen.YMax)
                {
                    continue;
                }

                var covered = 0f;
                foreach (var text in texts)
                {
                    covered += Overlap(h, text);
                }

                if (covered < best.Score)
                {
                    best = (side, a, covered);
                }
            }
        }

        along = best.Along;
        return best.Side;
    }

    private void Place(Rect rect, Side side)
    {
        if (hand is null || hand.IsDestroyed || hand.IsDestroying)
        {
            hand = AddChild(template());
            hand.Place(Vector2.Zero, Vector2.Zero, HandSize, new Vector2(0.5f, 1f));
            hand.SetActive(false);
        }

        if (!hand.ActiveSelf)
        {
            hand.SetActive(true);
            if (hand.Animator.Has("Point"))
            {
                hand.Animator.Play("Point");
            }
        }

        var tip = TipOf(rect, side, along);
        hand.AnchoredPosition = tip;
        hand.LocalRotation = side switch
        {
            Side.Below => 0f,
            Side.Above => 180f,
            Side.Right => 90f,
            _ => -90f,
        };
        Tip = tip;
        Box = HandRect(rect, side, HandSize, along);
        Fingertip = tip - (Pointing(side) * FingerDepth);
    }

    /// <summary>
    /// The texts the hand must not cover: those of the target's popup when it stands in one, else those
    /// the farm shows (its HUD, its plots, the truck), popups aside.
    /// </summary>
    private void CollectTexts(UINode target, UINode? skip)
    {
        texts.Clear();
        if (target.FindAncestor<Popup>() is { } popup)
        {
            Walk(popup, skip, popups: true);
            return;
        }

        foreach (var canvas in Host!.Canvases)
        {
            if (!ReferenceEquals(canvas, this) && canvas.SortOrder < SortOrder && canvas.ActiveInHierarchy)
            {
                Walk(canvas, skip, popups: false);
            }
        }
    }

    private void Walk(Node node, UINode? skip, bool popups)
    {
        if (!node.ActiveSelf || node.IsDestroying || ReferenceEquals(node, skip) || (!popups && node is Popup) || node.Alpha <= 0.01f)
        {
            return;
        }

        if (node is TextNode { Text: { Length: > 0 } text } t && !string.IsNullOrWhiteSpace(text))
        {
            texts.Add(OnCanvas(t));
        }

        foreach (var child in node.Children)
        {
            Walk(child, skip, popups);
        }
    }
}

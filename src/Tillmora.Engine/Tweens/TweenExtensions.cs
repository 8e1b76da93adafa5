using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;

namespace Tillmora.Engine.Tweens;

/// <summary>The tweens a node can play. Each is registered with the node's host and dies with the node.</summary>
public static class TweenExtensions
{
    private static TweenRunner RunnerFor(Node node) => (node.Host ?? EngineHost.Current).Tweens;

    private static Vector2 LerpV(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    private static float LerpF(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Moves to a position in the tree's space (world units, or canvas units for interface nodes).</summary>
    public static Tweener<Vector2> MoveTo(this Node node, Vector2 to, float duration) =>
        RunnerFor(node).Add(new Tweener<Vector2>(node, () => node.Position, v => node.Position = v, to, duration, LerpV));

    public static Tweener<Vector2> LocalMoveTo(this Node node, Vector2 to, float duration) =>
        RunnerFor(node).Add(new Tweener<Vector2>(node, () => node.LocalPosition, v => node.LocalPosition = v, to, duration, LerpV));

    /// <summary>Moves to a position while hopping: the given number of arcs of the given height.</summary>
    public static FuncTween JumpTo(this Node node, Vector2 to, float jumpPower, int jumps, float duration)
    {
        var from = Vector2.Zero;
        var count = Math.Max(1, jumps);
        var tween = new FuncTween(
            node,
            duration,
            p =>
            {
                var basePos = Vector2.Lerp(from, to, p);
                var phase = (p * count) % 1f;
                var arc = p >= 1f ? 0f : jumpPower * 4f * phase * (1f - phase);
                node.Position = basePos + new Vector2(0, arc);
            },
            _ => from = node.Position);
        tween.SetEase(Ease.Linear);
        return RunnerFor(node).Add(tween);
    }

    /// <summary>Rotates to an angle in degrees (counter-clockwise).</summary>
    public static Tweener<float> RotateTo(this Node node, float degrees, float duration) =>
        RunnerFor(node).Add(new Tweener<float>(node, () => node.LocalRotation, v => node.LocalRotation = v, degrees, duration, LerpF));

    public static Tweener<Vector2> ScaleTo(this Node node, Vector2 to, float duration) =>
        RunnerFor(node).Add(new Tweener<Vector2>(node, () => node.LocalScale, v => node.LocalScale = v, to, duration, LerpV));

    public static Tweener<Vector2> ScaleTo(this Node node, float to, float duration) => node.ScaleTo(new Vector2(to, to), duration);

    /// <summary>Grows past its scale and settles back: a quick "pop".</summary>
    public static FuncTween PunchScale(this Node node, float amount, float duration)
    {
        var baseScale = Vector2.One;
        var tween = new FuncTween(
            node,
            duration,
            p => node.LocalScale = baseScale * (1f + (amount * MathF.Sin(p * MathF.PI))),
            _ => baseScale = node.LocalScale);
        tween.SetEase(Ease.Linear);
        return RunnerFor(node).Add(tween);
    }

    /// <summary>Fades the node's own tint to an alpha.</summary>
    public static Tweener<float> FadeTo<T>(this T node, float alpha, float duration)
        where T : Node, IColored =>
        RunnerFor(node).Add(new Tweener<float>(node, () => node.Color.A, v => node.Color = node.Color.WithAlpha(v), alpha, duration, LerpF));

    /// <summary>Fades the node and everything under it.</summary>
    public static Tweener<float> GroupFadeTo(this Node node, float alpha, float duration) =>
        RunnerFor(node).Add(new Tweener<float>(node, () => node.Alpha, v => node.Alpha = v, alpha, duration, LerpF));

    public static Tweener<Color> ColorTo<T>(this T node, Color to, float duration)
        where T : Node, IColored =>
        RunnerFor(node).Add(new Tweener<Color>(node, () => node.Color, v => node.Color = v, to, duration, Color.Lerp));

    /// <summary>Slides an interface node's anchored position.</summary>
    public static Tweener<Vector2> AnchorPosTo(this UINode node, Vector2 to, float duration) =>
        RunnerFor(node).Add(new Tweener<Vector2>(node, () => node.AnchoredPosition, v => node.AnchoredPosition = v, to, duration, LerpV));

    public static Tweener<float> FillTo(this FillBar bar, float to, float duration) =>
        RunnerFor(bar).Add(new Tweener<float>(bar, () => bar.FillAmount, v => bar.FillAmount = v, to, duration, LerpF));

    /// <summary>A tween of any value, for what has no helper of its own.</summary>
    public static Tweener<float> To(this Node owner, Func<float> getter, Action<float> setter, float to, float duration) =>
        RunnerFor(owner).Add(new Tweener<float>(owner, getter, setter, to, duration, LerpF));

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks; it dies with the node.</summary>
    public static Sequence Sequence(this Node owner)
    {
        var s = RunnerFor(owner).Sequence();
        s.Owner(owner);
        return s;
    }

    public static int KillTweens(this Node node, bool complete = false) => (node.Host ?? EngineHost.Current).Tweens.KillTweensOf(node, complete);
}

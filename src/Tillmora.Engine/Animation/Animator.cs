using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Tweens;

namespace Tillmora.Engine.Animation;

/// <summary>
/// Named animations of a node, played as short procedural tweens: triggers ("Pressed", "Down", "Up")
/// and states ("Open", "Close" and any the game adds). Starting one stops the one playing.
/// </summary>
public sealed class Animator
{
    /// <summary>How long the default "Close" takes.</summary>
    public const float CloseSeconds = 0.25f;

    private static readonly Dictionary<string, Func<Node, Tween>> Defaults = new(StringComparer.Ordinal)
    {
        ["Pressed"] = n => n.Sequence()
            .Append(n.ScaleTo(0.9f, 0.06f).SetEase(Ease.OutQuad))
            .Append(n.ScaleTo(1.06f, 0.08f).SetEase(Ease.OutQuad))
            .Append(n.ScaleTo(1f, 0.08f).SetEase(Ease.InOutSine)),
        ["Down"] = n => n.ScaleTo(new Vector2(1.04f, 0.9f), 0.08f).SetEase(Ease.OutQuad),
        ["Up"] = n => n.ScaleTo(1f, 0.12f).SetEase(Ease.OutBack),
        ["Open"] = n =>
        {
            n.LocalScale = new Vector2(0.7f, 0.7f);
            n.Alpha = 0f;
            return n.Sequence()
                .Append(n.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack))
                .Join(n.GroupFadeTo(1f, 0.15f).SetEase(Ease.Linear));
        },
        ["Close"] = n => n.Sequence()
            .Append(n.ScaleTo(0.75f, CloseSeconds).SetEase(Ease.InBack))
            .Join(n.GroupFadeTo(0f, CloseSeconds).SetEase(Ease.InQuad)),
        ["Pulse"] = n => n.PunchScale(0.12f, 0.3f),
    };

    private readonly Node node;
    private readonly Dictionary<string, Func<Node, Tween>> own = new(StringComparer.Ordinal);
    private Tween? playing;

    internal Animator(Node node)
    {
        this.node = node;
    }

    /// <summary>The last trigger or state started, null before the first.</summary>
    public string? Current { get; private set; }

    public bool IsPlaying => playing is { IsPlaying: true };

    /// <summary>Adds or replaces a named animation for this node.</summary>
    public Animator Define(string name, Func<Node, Tween> build)
    {
        own[name] = build;
        return this;
    }

    public bool Has(string name) => own.ContainsKey(name) || Defaults.ContainsKey(name);

    /// <summary>Fires a trigger; an unknown name does nothing.</summary>
    public void SetTrigger(string name) => Play(name);

    /// <summary>Plays a state; returns false when the name is unknown.</summary>
    public bool Play(string name)
    {
        if (!own.TryGetValue(name, out var build) && !Defaults.TryGetValue(name, out build))
        {
            return false;
        }

        if (node.Host is null)
        {
            Current = name;
            return true;
        }

        playing?.Kill();
        Current = name;
        playing = build(node);
        return true;
    }
}

namespace Tillmora.Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline: appended one after another, joined to the last one,
/// or inserted at a time. The sequence lasts until its last item ends.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastStart;
    private float shownTime;

    internal Sequence()
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Ties the sequence to a node: it is killed when the node is destroyed.</summary>
    public Sequence Owner(Tillmora.Engine.Core.Node node)
    {
        Target = node;
        return this;
    }

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts together with the one added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Adds a tween starting at a time from the sequence's start.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween that loops for ever cannot be placed in a sequence.", nameof(tween));
        }

        tween.IsNested = true;
        items.Add(new Item(atTime, tween, null));
        lastStart = atTime;
        Duration = MathF.Max(Duration, atTime + tween.Span);
        Target ??= tween.Target;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        items.Add(new Item(atTime, null, callback));
        Duration = MathF.Max(Duration, atTime);
        return this;
    }

    protected override void Goto(float linearProgress, bool isStart)
    {
        var time = Eased(linearProgress) * Duration;
        if (isStart && time < shownTime)
        {
            // a new loop started: callbacks and children play again from the beginning
            for (var i = 0; i < items.Count; i++)
            {
                items[i].Tween?.ResetForSequence();
                items[i] = items[i] with { Fired = false };
            }
        }

        shownTime = time;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (time < it.At)
            {
                continue;
            }

            if (it.Tween is { } t)
            {
                t.GotoTime(time - it.At);
            }
            else if (!it.Fired)
            {
                items[i] = it with { Fired = true };
                it.Callback!();
            }
        }
    }

    private record struct Item(float At, Tween? Tween, Action? Callback, bool Fired = false);
}

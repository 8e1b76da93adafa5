using Tillmora.Engine.Core;

namespace Tillmora.Engine.Tweens;

/// <summary>Changes one value from wherever it is when the tween starts to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private bool started;
    private T start = default!;

    internal Tweener(Node? target, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        Target = target;
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        EndValue = endValue;
        Duration = Math.Max(0, duration);
    }

    public T EndValue { get; private set; }

    /// <summary>Sets the value the tween starts from instead of the current one.</summary>
    public Tweener<T> From(T value)
    {
        start = value;
        started = true;
        setter(value);
        return this;
    }

    protected override void Goto(float linearProgress, bool isStart)
    {
        if (!started)
        {
            start = getter();
            started = true;
        }

        setter(lerp(start, EndValue, Eased(linearProgress)));
    }
}

/// <summary>A tween that computes its value from progress alone (jumps, punches).</summary>
public sealed class FuncTween : Tween
{
    private readonly Action<float>? onStart;
    private readonly Action<float> apply;
    private bool started;

    internal FuncTween(Node? target, float duration, Action<float> apply, Action<float>? onStart = null)
    {
        Target = target;
        Duration = Math.Max(0, duration);
        this.apply = apply;
        this.onStart = onStart;
    }

    protected override void Goto(float linearProgress, bool isStart)
    {
        if (!started)
        {
            started = true;
            onStart?.Invoke(0f);
        }

        apply(Eased(linearProgress));
    }
}

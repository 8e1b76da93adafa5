using Tillmora.Engine.Core;

namespace Tillmora.Engine.Tweens;

public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>
/// Something that changes over time: a single value change, or a <see cref="Sequence"/> of them.
/// A tween starts advancing in the frame after it was made, captures its start value when it starts,
/// ends exactly on its end value, and is killed with the node it animates.
/// </summary>
public abstract class Tween
{
    private float elapsed;

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>How many times it plays; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Node? Target { get; protected set; }

    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && !IsComplete && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Inside a sequence the sequence drives it; the runner leaves it alone.</summary>
    internal bool IsNested { get; set; }

    internal long CreatedFrame { get; set; } = -1;

    public event Action? Completed;

    public event Action? Updated;

    public event Action? Killed;

    /// <summary>The length of every loop together; infinite loops report the one loop's length.</summary>
    public float TotalDuration => Loops < 0 ? Duration : Duration * Loops;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        Completed += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        Updated += action;
        return this;
    }

    public Tween OnKill(Action action)
    {
        Killed += action;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with complete true it first jumps to its end and raises its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            Complete();
        }

        IsActive = false;
        Killed?.Invoke();
    }

    /// <summary>Jumps to the end (the last loop's end for finite loops) and raises completion.</summary>
    public void Complete()
    {
        if (IsComplete || !IsActive)
        {
            return;
        }

        var end = Loops < 0 ? Duration : TotalDuration;
        elapsed = Delay + end;
        GotoTotal(end);
        Finish();
    }

    /// <summary>Advances by frame time; returns false once finished or killed.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive || IsComplete)
        {
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        if (Target is { IsDestroyed: true })
        {
            Kill();
            return false;
        }

        elapsed += dt;
        var t = elapsed - Delay;
        if (t < 0)
        {
            return true;
        }

        var total = TotalDuration;
        if (Loops >= 0 && t >= total)
        {
            GotoTotal(total);
            Updated?.Invoke();
            Finish();
            return false;
        }

        GotoTotal(t);
        Updated?.Invoke();
        return IsActive;
    }

    private void Finish()
    {
        IsComplete = true;
        Completed?.Invoke();
        IsActive = false;
    }

    private void GotoTotal(float t)
    {
        if (Duration <= 0f)
        {
            Goto(1f, isStart: true);
            return;
        }

        var loop = (int)(t / Duration);
        var within = t - (loop * Duration);
        if (Loops >= 0 && loop >= Loops)
        {
            loop = Loops - 1;
            within = Duration;
        }

        var forward = LoopType == LoopType.Restart || loop % 2 == 0;
        var linear = within / Duration;
        if (!forward)
        {
            linear = 1f - linear;
        }

        Goto(linear, isStart: loop == 0);
    }

    /// <summary>Shows the tween at linear progress 0..1 of one loop (before easing).</summary>
    protected abstract void Goto(float linearProgress, bool isStart);

    /// <summary>Used by sequences: shows the tween at a time since its own start.</summary>
    internal void GotoTime(float localTime)
    {
        if (!IsActive)
        {
            return;
        }

        var total = TotalDuration;
        var t = Math.Clamp(localTime - Delay, 0, Loops < 0 ? float.MaxValue : total);
        GotoTotal(t);
        if (Loops >= 0 && localTime - Delay >= total && !IsComplete)
        {
            IsComplete = true;
            Completed?.Invoke();
        }
    }

    /// <summary>The full span a sequence reserves for it.</summary>
    internal float Span => Delay + TotalDuration;

    internal void ResetForSequence() => IsComplete = false;

    protected float Eased(float linear) => Easing.Evaluate(Ease, linear);
}

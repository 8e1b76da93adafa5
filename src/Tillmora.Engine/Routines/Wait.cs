namespace Tillmora.Engine.Routines;

/// <summary>Something a routine can wait on besides the built-in waits: it resumes once KeepWaiting is false.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>The waits a routine can yield. Yielding null waits one frame; yielding another routine or enumerator waits for it to finish.</summary>
public static class Wait
{
    /// <summary>Resumes in the first frame at least this many seconds of frame time later (never the same frame).</summary>
    public static WaitSeconds Seconds(double seconds) => new(seconds);

    /// <summary>Resumes this many frames later (at least one).</summary>
    public static WaitFrames Frames(int frames) => new(frames);

    /// <summary>Checks once per frame, from the next frame on, and resumes when the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Checks once per frame, from the next frame on, and resumes when the condition no longer holds.</summary>
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    /// <summary>Resumes after this frame's drawing, before destroyed nodes are removed.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
}

public sealed class WaitSeconds
{
    public WaitSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}

public sealed class WaitFrames
{
    public WaitFrames(int frames) => Frames = Math.Max(1, frames);

    public int Frames { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}

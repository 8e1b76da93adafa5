namespace Tillmora.Engine.Core;

/// <summary>Frame time as the engine hands it to nodes: clamped, so a long stall never makes timers jump.</summary>
public sealed class FrameTime
{
    /// <summary>The longest frame the engine passes on; longer stalls (a minimised window) are cut to this.</summary>
    public const float MaxDelta = 1f / 3f;

    /// <summary>Seconds of the current frame, after clamping.</summary>
    public float Delta { get; private set; }

    /// <summary>Seconds since the host started, the sum of every clamped frame before this one and this one.</summary>
    public double Elapsed { get; private set; }

    /// <summary>The number of the current frame; the first stepped frame is 1.</summary>
    public long Frame { get; private set; }

    internal void Advance(float rawDelta)
    {
        Delta = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxDelta) : 0f;
        Elapsed += Delta;
        Frame++;
    }
}

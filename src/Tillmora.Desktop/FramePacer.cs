namespace Tillmora.Desktop;

/// <summary>
/// How often the frame loop runs. At the game's frame rate while the player plays; at rest (nothing
/// pressed, moved or keyed for <see cref="RestAfterSeconds"/>, and no large part of the screen moving)
/// at <see cref="RestFrameRate"/>, so bars, badges and wobbles tick on slowly; in the background or
/// minimised at <see cref="BackgroundFrameRate"/>, drawing nothing while minimised. Any input ends the
/// rest at once: the wait before the next frame is cut short, so the first press after a rest is
/// handled by the very next frame.
/// </summary>
internal sealed class FramePacer
{
    public const double RestAfterSeconds = 3.0;
    public const int RestFrameRate = 20;
    public const int BackgroundFrameRate = 10;

    /// <summary>A frame that redraws at least this share of the screen is motion worth the full rate (a popup opening, a fade).</summary>
    public const float LargeMotionShare = 0.2f;

    private double lastInput;
    private bool largeMotion;

    public FramePacer(double start) => lastInput = start;

    public bool Resting { get; private set; }

    /// <summary>The player did something.</summary>
    public void Input(double now)
    {
        lastInput = now;
        Resting = false;
    }

    /// <summary>After each frame: what it drew decides whether the rest may start or go on.</summary>
    public void Frame(double now, bool drew, float share)
    {
        largeMotion = drew && share >= LargeMotionShare;
        Resting = now - lastInput >= RestAfterSeconds && !largeMotion;
    }

    /// <summary>Seconds from one frame's start to the next's.</summary>
    public double Interval(bool focused, bool minimised, int targetFrameRate)
    {
        if (minimised || !focused)
        {
            return 1.0 / BackgroundFrameRate;
        }

        var full = Math.Clamp(targetFrameRate, 1, 240);
        return 1.0 / (Resting ? Math.Min(RestFrameRate, full) : full);
    }

    /// <summary>
    /// When input arrives during a wait: the next frame's start, brought forward from
    /// <paramref name="scheduled"/> to the full rate's (never earlier than now).
    /// </summary>
    public double Wake(double now, double frameStart, double scheduled, int targetFrameRate)
    {
        Input(now);
        var full = frameStart + (1.0 / Math.Clamp(targetFrameRate, 1, 240));
        return Math.Min(scheduled, Math.Max(now, full));
    }
}

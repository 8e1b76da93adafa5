namespace Tillmora.Desktop.Tests;

/// <summary>When the frame loop runs: the full rate while the player plays, slower at rest, and back at once.</summary>
public class FramePacerTests
{
    private const double Full = 1.0 / 60;
    private const double Rest = 1.0 / FramePacer.RestFrameRate;
    private const double Background = 1.0 / FramePacer.BackgroundFrameRate;

    [Fact]
    public void The_rest_starts_after_the_quiet_seconds_and_only_while_little_of_the_screen_moves()
    {
        var pacer = new FramePacer(start: 0);
        pacer.Frame(FramePacer.RestAfterSeconds - 0.01, drew: true, share: 0.01f);
        Assert.False(pacer.Resting);
        Assert.Equal(Full, pacer.Interval(focused: true, minimised: false, 60), 6);

        pacer.Frame(FramePacer.RestAfterSeconds + 0.01, drew: true, share: 0.01f);
        Assert.True(pacer.Resting);
        Assert.Equal(Rest, pacer.Interval(focused: true, minimised: false, 60), 6);

        // a popup opening or a fade: the full rate, input or not, and the rest again after it
        pacer.Frame(FramePacer.RestAfterSeconds + 0.1, drew: true, share: 0.8f);
        Assert.False(pacer.Resting);
        pacer.Frame(FramePacer.RestAfterSeconds + 0.2, drew: false, share: 0f);
        Assert.True(pacer.Resting);
    }

    [Fact]
    public void The_first_press_after_a_rest_is_handled_by_the_next_frame_at_the_full_rate()
    {
        var pacer = new FramePacer(start: 0);
        pacer.Frame(10, drew: false, share: 0);
        Assert.True(pacer.Resting);
        var frameStart = 10.0;
        var scheduled = frameStart + pacer.Interval(true, false, 60);

        // a press 2 ms after the frame: the next frame comes at the full rate's time, not the rest's
        var next = pacer.Wake(frameStart + 0.002, frameStart, scheduled, 60);
        Assert.Equal(frameStart + Full, next, 6);
        Assert.False(pacer.Resting);
        Assert.Equal(Full, pacer.Interval(true, false, 60), 6);

        // a press later than a full frame's time: the next frame runs now
        var late = pacer.Wake(frameStart + 0.03, frameStart, scheduled, 60);
        Assert.Equal(frameStart + 0.03, late, 6);

        // and the rest comes back only after the quiet seconds again
        pacer.Frame(frameStart + 0.03 + FramePacer.RestAfterSeconds - 0.01, drew: false, share: 0);
        Assert.False(pacer.Resting);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void In_the_background_or_minimised_the_loop_runs_slowly_whatever_the_rest(bool focused, bool minimised)
    {
        var pacer = new FramePacer(start: 0);
        Assert.Equal(Background, pacer.Interval(focused, minimised, 60), 6);
        pacer.Frame(100, drew: false, share: 0);
        Assert.Equal(Background, pacer.Interval(focused, minimised, 60), 6);
    }
}

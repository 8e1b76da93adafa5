/*
 * Plays the game against a private sound server and checks by frequency analysis that the music
 * reaches the output. The constructor makes a runtime directory which the sound tools and the game
 * share through XDG_RUNTIME_DIR, so they meet at the same daemon. The test starts the daemon, then
 * the recorder, then the game, and stops the recorder before ReadWav parses the file. Power then
 * compares tones within one stretch of the recording. SoundFactAttribute decides whether the test
 * is skipped.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Tillmora.Desktop.Audio;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The real executable with a real sound server: a private PulseAudio daemon plays into a null sink,
/// parecord records that sink's monitor, and the recording must hold the game's music.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class SoundTests : WindowTestBase
{
    private readonly string runtime;

    public SoundTests(VirtualDisplay display)
        : base(display, "sound")
    {
        runtime = Path.Combine(Temp, "run");
        Directory.CreateDirectory(runtime);
        if (!OperatingSystem.IsWindows())
        {
            // XDG_RUNTIME_DIR is meant to be open to its owner alone, hence mode 0700. The call is
            // not supported on Windows.
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public override void Dispose()
    {
        // Starting a program that is not installed throws, so the kill is tried only where
        // pulseaudio is found. Its exit code is ignored, so having no daemon to stop does not fail
        // the cleanup.
        if (Tools.Find("pulseaudio") is not null)
        {
            Run("pulseaudio", "--kill");
        }

        base.Dispose();
    }

    [SoundFact]
    public void The_game_passes_through_loading_to_the_farm_and_its_music_is_heard()
    {
        var x = Display.Get();
        // The negative idle time keeps the daemon alive while no client is connected, as before
        // the recorder starts.
        var started = Run("pulseaudio", "-D", "--exit-idle-time=-1");
        Assert.True(started.Code == 0, "pulseaudio did not start: " + started.Err);
        var sink = Run("pactl", "get-default-sink").Out.Trim();
        Assert.False(string.IsNullOrEmpty(sink), "the sound server has no sink");

        var recording = Path.Combine(Temp, "heard.wav");
        using var recorder = Start("parecord", "-d", sink + ".monitor", "--file-format=wav", recording);
        // Recording must be under way before the game starts, or the opening chord measured below
        // could be lost.
        WaitForGrowth(recording);
        string output;
        using (var game = GameProcess.StartOn(
            x,
            new[] { "--data-dir", Path.Combine(Temp, "data"), "--frames", "420", "--screenshot", Path.Combine(Temp, "farm.png") },
            env =>
            {
                env["XDG_RUNTIME_DIR"] = runtime;
                env.Remove("PULSE_SERVER");
            }))
        {
            Assert.True(game.Wait(TimeSpan.FromSeconds(120)) == 0, $"the game failed\n{game.Errors}");
            output = game.Output;
        }

        // The game has ended, but its last sound may still be on its way to the file, so one more
        // write is awaited before stopping.
        WaitForGrowth(recording);
        // An interrupt lets parecord close its recording itself; Process.Kill would end it at
        // once.
        Run("kill", "-INT", recorder.Id.ToString());
        Assert.True(recorder.WaitForExit(10000), "parecord did not stop");

        // the loading scene came first and moved on to the farm by itself
        var loading = output.IndexOf("scene Loading", StringComparison.Ordinal);
        var farm = output.IndexOf("scene Game", StringComparison.Ordinal);
        Assert.True(loading >= 0 && farm > loading, "the game did not go from Loading to Game:\n" + output);
        Assert.DoesNotContain("no audio device", output);

        var (samples, rate) = ReadWav(recording);
        // Skips the silence before the music, however long startup took. The threshold is 1% of
        // full scale, so a 16-bit sample of 328 passes and 327 does not.
        var onset = Array.FindIndex(samples, s => Math.Abs(s) > 0.01f);
        Assert.True(onset >= 0, $"the recording of {samples.Length / (double)rate:0.0} s is silent");
        // Takes two seconds from the onset, or what is left: at 44100 Hz, at most 88200 samples.
        var window = samples.AsSpan(onset, Math.Min(2 * rate, samples.Length - onset)).ToArray();
        Assert.True(window.Length > rate, "less than a second of sound was recorded");

        // the music opens on a C major chord over C: its tones stand far above the notes it never plays
        var music = SoundBank.Music();
        Assert.NotEmpty(music);
        double[] chord = { 130.81, 196.00, 329.63, 392.00 };
        double[] absent = { 250, 350, 450, 1000, 1500 };
        var quietest = chord.Min(f => Power(window, rate, f));
        var loudestAbsent = absent.Max(f => Power(window, rate, f));
        // The weakest chord tone must exceed the strongest absent one by over 1000 times in power,
        // 30 dB. Being a ratio, it does not depend on playback volume.
        Assert.True(quietest > 1000 * loudestAbsent, $"chord tones {quietest:g3} against other tones {loudestAbsent:g3}");
    }

    /// <summary>The power of one frequency in a Hann-windowed stretch (Goertzel).</summary>
    private static double Power(float[] x, int rate, double hz)
    {
        // The result is not normalised and grows with the stretch's length, so compare only values
        // taken from the same samples.
        var c = 2 * Math.Cos(2 * Math.PI * hz / rate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // The weight rises from 0 at the start to 1 in the middle, which keeps strong chord
            // tones from leaking into the frequencies expected to be absent.
            var w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / x.Length));
            var s = (x[i] * w) + (c * s1) - s2;
            s2 = s1;
            s1 = s;
        }

        return (s1 * s1) + (s2 * s2) - (c * s1 * s2);
    }

    /// <summary>The first channel of a 16-bit PCM WAV file, as -1 to 1.</summary>
    private static (float[] Samples, int Rate) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 44 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), "not a WAV recording");
        int channels = 0, rate = 0, bits = 0, pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                // Offsets count from the chunk's start: 8 bytes of id and size, then a 2-byte
                // format tag, which puts the channel count at 10.
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 10));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                // The format chunk must come before the data; otherwise bits is still 0 and this
                // fails.
                Assert.Equal(16, bits);
                var start = pos + 8;

                // a recorder stopped early may leave the length unset: take what is there
                var length = size == 0 || start + size > b.Length ? b.Length - start : (int)size;
                // A frame holds one 2-byte sample per channel, and an incomplete last frame is
                // dropped: 10 stereo bytes give 2 frames.
                var frames = length / (2 * channels);
                var samples = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(start + (i * 2 * channels))) / 32768f;
                }

                return (samples, rate);
            }

            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + (int)size + (int)(size % 2);
        }

        throw new InvalidDataException("the recording has no data");
    }

    private Process Start(string program, params string[] args)
    {
        var psi = Info(program, args);
        return Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
    }

    private (int Code, string Out, string Err) Run(string program, params string[] args)
    {
        using var p = Process.Start(Info(program, args)) ?? throw new InvalidOperationException($"{program} did not start");
        // Both streams are drained while the program runs, since a full pipe would block it and
        // turn into a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in 20 s");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private ProcessStartInfo Info(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        // PULSE_SERVER would take precedence over the runtime directory and lead clients to
        // another server.
        psi.Environment.Remove("PULSE_SERVER");
        return psi;
    }

    /// <summary>Waits until the recorder has written more to its file: it is running and has caught up.</summary>
    private static void WaitForGrowth(string path)
    {
        // A missing file counts as -1, so its creation, even at length 0, is growth. After ten
        // seconds without growth the method returns without failing.
        var start = File.Exists(path) ? new FileInfo(path).Length : -1;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && (File.Exists(path) ? new FileInfo(path).Length : -1) <= start)
        {
            Thread.Sleep(20);
        }
    }
}

/// <summary>
/// A test that needs a window and a sound server. Without them it is skipped on a developer's machine;
/// in CI it runs, and fails when they are missing.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        var missing = Tools.MissingForWindow();
        // Sound tools are checked only once the window tools are present, so the skip reason names
        // the first group lacking.
        if (missing is null && (Tools.Find("pulseaudio") is null || Tools.Find("parecord") is null || Tools.Find("pactl") is null))
        {
            missing = "missing pulseaudio or pulseaudio-utils; .ci/run installs them";
        }

        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
    }

}

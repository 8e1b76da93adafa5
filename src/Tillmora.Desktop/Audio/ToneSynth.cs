namespace Tillmora.Desktop.Audio;

/// <summary>Short sound effects synthesised from tones, until a recorded sound set exists.</summary>
public static class ToneSynth
{
    public const int SampleRate = 44100;

    /// <summary>The clips the game can play now, by sound name.</summary>
    public static IReadOnlyDictionary<string, short[]> BuiltInClips() => new Dictionary<string, short[]>(StringComparer.Ordinal)
    {
        ["Click"] = Tone(0.045f, 1400f, 900f, 0.5f, decay: 60f),
        ["Coin"] = Concat(Tone(0.07f, 1319f, 1319f, 0.35f, decay: 18f), Tone(0.22f, 1976f, 1976f, 0.35f, decay: 14f)),
    };

    /// <summary>A sine sweep from one pitch to another with a quick attack and an exponential decay.</summary>
    public static short[] Tone(float seconds, float startHz, float endHz, float volume, float decay)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new short[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var hz = startHz + ((endHz - startHz) * (i / (float)n));
            phase += 2 * Math.PI * hz / SampleRate;
            var attack = Math.Min(1f, t / 0.004f);
            var env = attack * MathF.Exp(-decay * t) * Math.Min(1f, (n - i) / (SampleRate * 0.004f));
            var v = Math.Sin(phase) * volume * env;
            samples[i] = (short)Math.Clamp(v * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return samples;
    }

    public static short[] Concat(short[] a, short[] b)
    {
        var r = new short[a.Length + b.Length];
        a.CopyTo(r, 0);
        b.CopyTo(r, a.Length);
        return r;
    }
}

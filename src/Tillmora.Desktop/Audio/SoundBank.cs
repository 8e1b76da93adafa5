/*
 * Builds waveforms as float arrays from a few generators (bell, sweep, filtered noise, voice,
 * pad), layers them with Mix or AddWrapped, and converts them to 16-bit samples in ToPcm. Build
 * drives this: it lists one job per clip, runs the jobs in parallel and stores the results under
 * their names. Random parts use fixed seeds and no generator shares mutable state, which is what
 * lets the jobs run side by side and gives the same clip for the same name. Layers may add up
 * beyond 1, because ToPcm bends peaks instead of cutting them.
 */
using Tillmora.Services;

namespace Tillmora.Desktop.Audio;

/// <summary>
/// Every clip the game plays, synthesised in code at start: the named effects, the plant and animal
/// sounds the catalogue names, and the background music. Loops ("Rain", "Sun", the truck's engine and
/// the music) wrap their tails into their heads so they repeat without a seam.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Every generator turns seconds into sample counts with this rate, and the audio device labels
    /// the clips with the same constant. If the two differed, pitch and length would both shift.
    /// </summary>
    private const int Rate = ToneSynth.SampleRate;

    /// <summary>The clips by name: effects, the given catalogue sounds, and the music.</summary>
    public static Dictionary<string, short[]> Build(IEnumerable<string> catalogueSounds)
    {
        // Later entries replace earlier ones of the same name, so a clip made here wins over a
        // built-in one.
        var clips = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var (name, clip) in ToneSynth.BuiltInClips())
        {
            clips[name] = clip;
        }

        // every clip is a pure function of its name: make them side by side
        var jobs = new List<(string Name, Func<float[]> Make)> { (GameSounds.Music, Music) };
        jobs.AddRange(GameSounds.EffectNames.Select(n => (n, (Func<float[]>)(() => Effect(n)))));
        // A catalogue name that repeats, or that is already an effect or the music, gets no second
        // job; otherwise the catalogue version would overwrite the intended clip below.
        jobs.AddRange(catalogueSounds.Distinct(StringComparer.Ordinal).Where(n => !GameSounds.EffectNames.Contains(n) && n != GameSounds.Music)
            .Select(n => (n, (Func<float[]>)(() => CatalogueSound(n)))));
        // Each job writes only its own slot, so no lock is needed. The dictionary, which does not
        // support concurrent writes, is filled afterwards on one thread.
        var made = new short[jobs.Count][];
        Parallel.For(0, jobs.Count, i => made[i] = ToPcm(jobs[i].Make()));
        for (var i = 0; i < jobs.Count; i++)
        {
            clips[jobs[i].Name] = made[i];
        }

        return clips;
    }

    /// <summary>The samples of one named effect (-1 to 1).</summary>
    public static float[] Effect(string name) => name switch
    {
        GameSounds.Button => Mix(0.12f, (0, Sweep(0.09f, 720, 380, 0.5f, 40)), (0, Noise(0.03f, 0.15f, 90, seed: 1, lowpass: 0.3f))),
        GameSounds.BuySuccess => Mix(0.7f, (0, Bell(0.45f, Note(84), 0.35f)), (0.09f, Bell(0.55f, Note(91), 0.35f))),
        GameSounds.ClaimReward => Arpeggio(new[] { 76, 79, 84, 88 }, 0.07f, 0.5f, 0.3f),
        GameSounds.Coin => Mix(0.35f, (0, Bell(0.12f, Note(83), 0.35f, decay: 20)), (0.07f, Bell(0.28f, Note(88), 0.38f, decay: 12))),
        GameSounds.CollectEXP => Mix(0.4f, (0, Sweep(0.25f, 600, 1500, 0.3f, 9)), (0.12f, Bell(0.25f, Note(93), 0.18f, decay: 14))),
        GameSounds.ConvertSeedHarvest => Mix(0.9f, (0, Swell(0.45f, 0.35f, seed: 2)), (0.35f, Bell(0.5f, Note(79), 0.3f)), (0.43f, Bell(0.45f, Note(86), 0.25f))),
        GameSounds.FarmVehicleAppearWait => Engine(2.0f),
        GameSounds.Goal => Mix(0.9f, (0, Chord(new[] { 72, 76, 79 }, 0.8f, 0.14f)), (0.12f, Bell(0.6f, Note(84), 0.25f))),
        GameSounds.LevelUp => Arpeggio(new[] { 72, 76, 79, 84, 88, 91 }, 0.085f, 0.55f, 0.28f),
        GameSounds.NewAchievement => Mix(1.3f, (0, Chord(new[] { 67, 71, 74, 79 }, 1.2f, 0.12f)), (0.15f, Arpeggio(new[] { 86, 91, 95 }, 0.06f, 0.5f, 0.18f))),
        GameSounds.NewCrop => Mix(0.25f, (0, Sweep(0.2f, Note(79), Note(74), 0.45f, 16)), (0, Noise(0.05f, 0.1f, 60, seed: 3, lowpass: 0.2f))),
        GameSounds.Rain => Rain(4f),
        GameSounds.Rainbow => Arpeggio(new[] { 72, 74, 76, 79, 81, 84, 86, 88, 91 }, 0.09f, 0.6f, 0.2f),
        GameSounds.ReachMilestone => Mix(0.7f, (0, Bell(0.4f, Note(88), 0.32f)), (0.16f, Bell(0.5f, Note(93), 0.32f))),
        GameSounds.Sun => Pad(4f),
        GameSounds.WheelSpinning => Ratchet(1.6f),
        GameSounds.WheelStop => Mix(0.6f, (0, Sweep(0.1f, 220, 120, 0.5f, 30)), (0.05f, Bell(0.5f, Note(84), 0.3f))),
        GameSounds.Wood => Mix(0.25f, (0, Sweep(0.07f, 260, 180, 0.6f, 45)), (0.09f, Sweep(0.07f, 300, 200, 0.5f, 45)), (0, Noise(0.04f, 0.12f, 80, seed: 4, lowpass: 0.25f))),
        GameSounds.Fireworks => Fireworks(1.4f),
        _ => Bell(0.3f, 440 + (Hash(name) % 400), 0.3f),
    };

    /// <summary>A plant or animal sound by its catalogue name; unknown names get a pluck of their own pitch.</summary>
    public static float[] CatalogueSound(string name) => name switch
    {
        "Moo" => Voice(0.9f, 120, 95, formant: 0.05f, vibrato: 3f, seed: 10),
        "Oink" => Mix(0.5f, (0, Voice(0.18f, 260, 200, formant: 0.2f, vibrato: 0, seed: 11)), (0.22f, Voice(0.18f, 280, 210, formant: 0.2f, vibrato: 0, seed: 12))),
        "Baa" => Voice(0.7f, 320, 300, formant: 0.12f, vibrato: 9f, seed: 13),
        "Bleat" => Voice(0.55f, 420, 380, formant: 0.12f, vibrato: 12f, seed: 14),
        "Cluck" => Mix(0.45f, (0, Voice(0.08f, 700, 500, formant: 0.3f, vibrato: 0, seed: 15)), (0.14f, Voice(0.08f, 760, 520, formant: 0.3f, vibrato: 0, seed: 16)), (0.3f, Voice(0.12f, 820, 560, formant: 0.3f, vibrato: 0, seed: 17))),
        "Quack" => Mix(0.45f, (0, Voice(0.16f, 480, 300, formant: 0.45f, vibrato: 0, seed: 18)), (0.22f, Voice(0.16f, 470, 290, formant: 0.45f, vibrato: 0, seed: 19))),
        "Bark" => Mix(0.5f, (0, Voice(0.12f, 420, 250, formant: 0.5f, vibrato: 0, seed: 20)), (0.2f, Voice(0.12f, 440, 260, formant: 0.5f, vibrato: 0, seed: 21))),
        "Meow" => Voice(0.6f, 500, 700, formant: 0.1f, vibrato: 4f, seed: 22, fallBack: true),
        "Neigh" => Voice(0.9f, 900, 500, formant: 0.2f, vibrato: 14f, seed: 23),
        "Buzz" => Voice(0.6f, 210, 230, formant: 0.35f, vibrato: 25f, seed: 24),
        "Leaves" => Noise(0.5f, 0.35f, 5, seed: 25, lowpass: 0.5f, flutter: 18f),
        "Water" => Mix(0.6f, (0, Noise(0.5f, 0.15f, 4, seed: 26, lowpass: 0.15f)), (0.05f, Sweep(0.08f, 500, 1200, 0.25f, 30)), (0.22f, Sweep(0.08f, 600, 1400, 0.22f, 30))),
        "Wind" => Noise(1.0f, 0.3f, 2, seed: 27, lowpass: 0.06f, flutter: 1.5f),
        "Grunt" => Mix(0.6f, (0, Voice(0.2f, 105, 80, formant: 0.07f, vibrato: 5f, seed: 28)), (0.28f, Voice(0.24f, 95, 75, formant: 0.07f, vibrato: 5f, seed: 29))),
        "Bells" => Mix(0.7f, (0, Bell(0.3f, Note(96), 0.16f, decay: 12)), (0.07f, Bell(0.3f, Note(100), 0.14f, decay: 12)), (0.14f, Bell(0.3f, Note(98), 0.15f, decay: 12)), (0.21f, Bell(0.35f, Note(103), 0.13f, decay: 10)), (0, Noise(0.4f, 0.08f, 8, seed: 30, lowpass: 0.9f, flutter: 14f))),
        "Blossom" => Mix(1.0f, (0, Noise(0.9f, 0.14f, 3, seed: 31, lowpass: 0.07f, flutter: 3f)), (0.12f, Bell(0.7f, Note(88), 0.12f, decay: 4)), (0.38f, Bell(0.6f, Note(93), 0.1f, decay: 4))),
        _ => Bell(0.35f, 300 + (Hash(name) % 700), 0.3f, decay: 9),
    };

    /// <summary>The background music: a soft 16-bar tune over warm chords at 96 beats a minute, about 40 s.</summary>
    public static float[] Music()
    {
        // 60 s / 96 beats = 0.625 s.
        const float beat = 0.625f;
        // Four chords as MIDI note numbers, repeated every four bars. The first note of each is
        // also the one the bass is built on.
        var bars = new[] { new[] { 48, 55, 64, 67 }, new[] { 45, 52, 60, 64 }, new[] { 41, 53, 60, 65 }, new[] { 43, 55, 59, 62 } };
        // One entry per beat, 16 bars of 4 beats = 64 entries; -1 is a rest. A different count
        // would no longer match the buffer length below.
        var melody = new[]
        {
            76, 79, 81, 79, 76, 74, 72, -1, 72, 74, 76, 74, 72, 69, 67, -1,
            69, 72, 74, 72, 69, 67, 65, -1, 67, 71, 74, 72, 71, 67, 74, -1,
            76, 79, 84, 81, 79, 76, 74, -1, 72, 76, 74, 72, 69, 72, 67, -1,
            69, 72, 77, 76, 74, 72, 74, -1, 71, 74, 79, 77, 74, 71, 72, -1,
        };
        // 16 bars * 4 beats * 0.625 s gives exactly 40 s, with no room for tails: notes still
        // ringing at the end wrap round to the start.
        var length = (int)(16 * 4 * beat * Rate);
        var buffer = new float[length];
        for (var bar = 0; bar < 16; bar++)
        {
            var chord = bars[bar % 4];
            var start = bar * 4 * beat;
            foreach (var n in chord)
            {
                // Each note lasts 3.1 s in a 2.5 s bar, so chords overlap by 0.6 s. The last bar
                // starts at 37.5 s and its final 0.6 s lands on the opening of the loop.
                AddWrapped(buffer, start, PadNote(4 * beat + 0.6f, Note(n), 0.045f));
            }

            // a gentle pluck on the bass each beat
            for (var b = 0; b < 4; b++)
            {
                // Even beats play the chord's first note and odd beats the fifth above it: for 48
                // that is 48 - 12 + 12 = 48, then 48 - 12 + 19 = 55.
                AddWrapped(buffer, start + (b * beat), Bell(0.5f, Note(chord[0] - 12 + (b % 2 == 0 ? 12 : 19)), 0.06f, decay: 6));
            }
        }

        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] > 0)
            {
                // The start time works out to i * beat, so entry 63 starts at 39.375 s and its 1.1
                // s ring wraps into the start.
                AddWrapped(buffer, i * 2 * beat / 2, Bell(1.1f, Note(melody[i]), 0.11f, decay: 3.5f));
            }
        }

        // The layers are scaled together to a peak of 0.5, which ToPcm turns into about 0.46 of
        // full scale.
        return Normalise(buffer, 0.5f);
    }

    // ---- building blocks ----

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Used instead of string.GetHashCode, which .NET randomises per process, so an unknown name
    /// keeps its pitch from run to run. "A" gives 17 * 31 + 65 = 592, which makes 440 + 192 = 632
    /// Hz as an effect and 300 + 592 = 892 Hz as a catalogue sound.
    /// </summary>
    private static int Hash(string s)
    {
        var h = 17;
        foreach (var c in s)
        {
            h = (h * 31) + c;
        }

        return Math.Abs(h);
    }

    /// <summary>A bell-like tone: the fundamental with soft, quickly fading overtones.</summary>
    private static float[] Bell(float seconds, float hz, float volume, float decay = 5f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // The 3 ms fade-in and 10 ms fade-out prevent clicks at the edges. Between them the
            // level falls exponentially: with decay 5 it is down to about 37% after 0.2 s.
            var env = Attack(t, 0.003f) * MathF.Exp(-decay * t) * Release(n - i, 0.01f);
            // The overtones carry their own decay on top of the envelope, so they fade three and
            // four times as fast as the fundamental and the tone grows purer as it rings. The
            // factor 3.01 keeps the upper one slightly out of tune.
            var w = MathF.Sin(2 * MathF.PI * hz * t)
                + (0.35f * MathF.Sin(2 * MathF.PI * hz * 2 * t) * MathF.Exp(-decay * 2 * t))
                + (0.15f * MathF.Sin(2 * MathF.PI * hz * 3.01f * t) * MathF.Exp(-decay * 3 * t));
            s[i] = volume * env * w / 1.3f;
        }

        return s;
    }

    /// <summary>
    /// A tone gliding in a straight line from one frequency to the other while it fades; hz is
    /// never reached exactly at toHz, since i stops at n - 1.
    /// </summary>
    private static float[] Sweep(float seconds, float fromHz, float toHz, float volume, float decay)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var hz = fromHz + ((toHz - fromHz) * (i / (float)n));
            // The phase is summed step by step because the frequency changes. Computing sin(2 * pi
            // * hz * t) directly would overshoot the glide: from 720 to 380 Hz it would sound like
            // 40 Hz at the end.
            phase += 2 * Math.PI * hz / Rate;
            s[i] = volume * Attack(t, 0.003f) * MathF.Exp(-decay * t) * Release(n - i, 0.005f) * (float)Math.Sin(phase);
        }

        return s;
    }

    /// <summary>
    /// White noise through a one-pole low-pass filter: y moves the fraction lowpass of the way
    /// towards each new random value, so small values sound dark and values near 1 sound bright.
    /// The seed makes the clip repeatable.
    /// </summary>
    private static float[] Noise(float seconds, float volume, float decay, int seed, float lowpass, float flutter = 0)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var random = new Random(seed);
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            y += lowpass * (((float)random.NextDouble() * 2) - 1 - y);
            // Flutter swings the level between 0.2 and 1.0 that many times a second; zero leaves
            // it steady.
            var flut = flutter > 0 ? 0.6f + (0.4f * MathF.Sin(2 * MathF.PI * flutter * t)) : 1f;
            // The factor 2.5 makes up for the level the filter takes away.
            s[i] = volume * Attack(t, 0.01f) * MathF.Exp(-decay * t) * Release(n - i, 0.02f) * flut * y * 2.5f;
        }

        return s;
    }

    /// <summary>A rising breath of noise.</summary>
    private static float[] Swell(float seconds, float volume, int seed)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var random = new Random(seed);
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = i / (float)n;
            // The filter opens from 0.05 to 0.35 over the clip, so the noise brightens as it goes.
            y += (0.05f + (0.3f * p)) * (((float)random.NextDouble() * 2) - 1 - y);
            // Half a sine wave as envelope: silent at both ends and loudest in the middle.
            s[i] = volume * MathF.Sin(MathF.PI * p) * y * 3f;
        }

        return s;
    }

    /// <summary>
    /// All notes start together and ring for the whole length; volume is per note, so the sum grows
    /// with their number.
    /// </summary>
    private static float[] Chord(int[] notes, float seconds, float volume)
    {
        var parts = notes.Select(n => ((float)0, Bell(seconds, Note(n), volume, decay: 3f))).ToArray();
        return Mix(seconds, parts);
    }

    /// <summary>
    /// Note i starts at i * step. Four notes with step 0.07 and ring 0.5 start at 0, 0.07, 0.14 and
    /// 0.21 s; the clip lasts 0.78 s, one step longer than the last ring.
    /// </summary>
    private static float[] Arpeggio(int[] notes, float step, float ring, float volume)
    {
        var parts = notes.Select((n, i) => (i * step, Bell(ring, Note(n), volume, decay: 7f))).ToArray();
        return Mix((notes.Length * step) + ring, parts);
    }

    /// <summary>A voiced call: a buzzy tone gliding between two pitches through a mouth-like filter.</summary>
    private static float[] Voice(float seconds, float fromHz, float toHz, float formant, float vibrato, int seed, bool fallBack = false)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var random = new Random(seed);
        var phase = 0.0;
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var p = i / (float)n;
            // With fallBack the pitch reaches toHz halfway and returns, so "Meow" goes 500, 700,
            // 500 Hz; otherwise it ends near toHz.
            var glide = fallBack ? MathF.Sin(MathF.PI * p) : p;
            var hz = fromHz + ((toHz - fromHz) * glide);
            // Vibrato bends the pitch by up to 3% either way. A rate of 0 makes the sine 0 and
            // leaves the pitch alone.
            hz *= 1f + (0.03f * MathF.Sin(2 * MathF.PI * vibrato * t));
            // Phase counts cycles, not radians, so its fraction maps straight onto a sawtooth from
            // -1 to 1.
            phase += hz / Rate;
            var saw = (float)((phase % 1.0) * 2) - 1;
            var breath = (((float)random.NextDouble() * 2) - 1) * 0.15f;
            // A one-pole low-pass, with formant as the step size, softens the sawtooth and the
            // added breath noise.
            y += formant * (saw + breath - y);
            // The envelope comes back to zero at p = 1 / 1.15, about 0.87, so the last 13% of the
            // clip is practically silent.
            s[i] = 0.45f * MathF.Sin(MathF.PI * MathF.Min(1f, p * 1.15f)) * y;
        }

        return s;
    }

    /// <summary>
    /// A sustained tone for overlapping chords. The 2.002 multiple drifts slowly against the
    /// fundamental, which gives the note some movement.
    /// </summary>
    private static float[] PadNote(float seconds, float hz, float volume)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var p = i / (float)n;
            // Fades in over 0.4 s and out over the last quarter. A 3.1 s note starts fading at
            // about 2.3 s, shortly before the next chord enters at 2.5 s.
            var env = MathF.Min(1f, t / 0.4f) * MathF.Min(1f, (1f - p) * 4f);
            s[i] = volume * env * (MathF.Sin(2 * MathF.PI * hz * t) + (0.3f * MathF.Sin(2 * MathF.PI * hz * 2.002f * t)));
        }

        return s;
    }

    /// <summary>A warm, slowly breathing chord; every partial completes whole cycles, so it loops seamlessly.</summary>
    private static float[] Pad(float seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var partials = new[] { 220f, 277.25f, 329.5f, 440f, 554.5f };
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var k = 0; k < partials.Length; k++)
            {
                // Rounds each partial to a whole number of cycles per loop. At 4 s all five
                // already fit (277.25 * 4 = 1109); at 3 s, 277.25 would become 832 / 3, about
                // 277.33 Hz.
                var hz = MathF.Round(partials[k] * seconds) / seconds;
                v += MathF.Sin(2 * MathF.PI * hz * t) / (k + 1.5f);
            }

            // Exactly two swells per loop, between 0.5 and 1.0, so the level also meets itself at
            // the seam. An attack or release here would be heard as a dip on every repeat.
            var breathe = 0.75f + (0.25f * MathF.Sin(2 * MathF.PI * t / seconds * 2));
            s[i] = 0.16f * breathe * v;
        }

        return s;
    }

    /// <summary>Steady rain: soft filtered noise and scattered drops, wrapped so the end runs into the start.</summary>
    private static float[] Rain(float seconds)
    {
        var overlap = (int)(0.5f * Rate);
        // Half a second more than the loop needs, which LoopCrossfade uses up.
        var raw = new float[(int)(seconds * Rate) + overlap];
        var random = new Random(5);
        var y = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            y += 0.12f * (((float)random.NextDouble() * 2) - 1 - y);
            raw[i] = 0.35f * y;
        }

        // The drops are added after the crossfade, so none is faded at the seam; one that starts
        // near the end wraps round whole.
        var s = LoopCrossfade(raw, overlap);
        // 14 drops a second, so 56 in a 4 s loop.
        var drops = (int)(seconds * 14);
        for (var d = 0; d < drops; d++)
        {
            var at = (float)random.NextDouble() * seconds;
            var hz = 1800 + ((float)random.NextDouble() * 2400);
            // Each drop is a 30 ms chirp that falls by 30% from a start between 1800 and 4200 Hz.
            // The draws share one generator, so changing their order changes the whole pattern.
            AddWrapped(s, at, Sweep(0.03f, hz, hz * 0.7f, 0.05f + (0.05f * (float)random.NextDouble()), 90));
        }

        return s;
    }

    /// <summary>A small engine idling: a low buzz with a rhythmic chug that repeats every loop.</summary>
    private static float[] Engine(float seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        // Buzz and chug are rounded to whole cycles per loop, as the warm-up pass below relies on.
        // For 2 s these are 110 and 18 cycles, leaving 55 and 9 Hz unchanged.
        var baseHz = MathF.Round(55 * seconds) / seconds;
        var chug = MathF.Round(9 * seconds) / seconds;
        var y = 0f;

        // the source repeats every loop, so after one warm-up pass the filter starts where it ends
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                var saw = (((baseHz * t) % 1f) * 2) - 1;
                var pulse = 0.6f + (0.4f * MathF.Sin(2 * MathF.PI * chug * t));
                // The filter state y carries over from the first pass, whose samples the second
                // pass overwrites.
                y += 0.08f * ((saw * pulse) - y);
                s[i] = 0.9f * y;
            }
        }

        return s;
    }

    /// <summary>
    /// Clicks that slow down like a wheel running out, alternating between two starting pitches.
    /// Each gap is 4.5% longer than the one before; 1.6 s holds 20 clicks, with gaps growing from
    /// 0.05 to about 0.11 s.
    /// </summary>
    private static float[] Ratchet(float seconds)
    {
        var parts = new List<(float, float[])>();
        var t = 0f;
        var gap = 0.05f;
        var k = 0;
        // Stopping 0.05 s early leaves room for the last 25 ms click.
        while (t < seconds - 0.05f)
        {
            parts.Add((t, Sweep(0.025f, 1900 + ((k % 2) * 200), 1300, 0.3f, 120)));
            t += gap;
            gap *= 1.045f;
            k++;
        }

        return Mix(seconds, parts.ToArray());
    }

    /// <summary>
    /// A rising whoosh, then bursts at 0.3, 0.62 and 0.94 s, each followed by ten crackles 0.05 to
    /// 0.4 s later. The last can end at 1.36 s, just inside the 1.4 s clip.
    /// </summary>
    private static float[] Fireworks(float seconds)
    {
        var random = new Random(6);
        var parts = new List<(float, float[])> { (0, Swell(0.35f, 0.25f, seed: 7)) };
        for (var b = 0; b < 3; b++)
        {
            var at = 0.3f + (b * 0.32f);
            parts.Add((at, Noise(0.4f, 0.5f, 9, seed: 30 + b, lowpass: 0.4f)));
            for (var c = 0; c < 10; c++)
            {
                // A seed of its own per crackle, 40 to 69, keeps them from being copies of one
                // another.
                parts.Add((at + 0.05f + ((float)random.NextDouble() * 0.35f), Noise(0.02f, 0.25f, 60, seed: 40 + (b * 10) + c, lowpass: 0.8f)));
            }
        }

        return Mix(seconds, parts.ToArray());
    }

    private static float[] Mix(float seconds, params (float At, float[] Samples)[] parts)
    {
        // The requested length is a minimum: a part that runs past it lengthens the clip instead
        // of being cut. At least one part is needed, as Max throws on an empty array, and start
        // times must not be negative.
        var length = Math.Max((int)(seconds * Rate), parts.Max(p => (int)(p.At * Rate) + p.Samples.Length));
        var s = new float[length];
        foreach (var (at, samples) in parts)
        {
            var o = (int)(at * Rate);
            for (var i = 0; i < samples.Length; i++)
            {
                s[o + i] += samples[i];
            }
        }

        return s;
    }

    /// <summary>Adds samples at a time; what runs past the end continues from the start (for loops).</summary>
    private static void AddWrapped(float[] buffer, float at, float[] samples)
    {
        var o = (int)(at * Rate);
        for (var i = 0; i < samples.Length; i++)
        {
            // The modulo also handles samples longer than the buffer, which then wrap more than
            // once.
            buffer[(o + i) % buffer.Length] += samples[i];
        }
    }

    /// <summary>
    /// Makes a loop of <c>s.Length - overlap</c> samples: the extra samples past the loop's end are faded
    /// into its start, so the last sample runs straight on into the first.
    /// </summary>
    private static float[] LoopCrossfade(float[] s, int overlap)
    {
        // The loop must be at least as long as the overlap, since the fade below writes the first
        // overlap samples of r.
        var n = s.Length - overlap;
        var r = new float[n];
        Array.Copy(s, r, n);
        for (var i = 0; i < overlap; i++)
        {
            var w = i / (float)overlap;
            // At i = 0 the weight is 0, so r[0] is s[n], the sample that follows r's last one, s[n
            // - 1]. By the end of the overlap the loop has moved over to its own opening samples.
            r[i] = (s[i] * w) + (s[n + i] * (1 - w));
        }

        return r;
    }

    /// <summary>
    /// Scales the array in place and returns the same one. It needs at least one sample; a nearly
    /// silent buffer is left as it is, which avoids dividing by zero.
    /// </summary>
    private static float[] Normalise(float[] s, float peak)
    {
        var max = s.Max(MathF.Abs);
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return s;
    }

    /// <summary>
    /// A straight ramp from 0 at t = 0 to 1 after the given seconds, then flat.
    /// </summary>
    private static float Attack(float t, float seconds) => MathF.Min(1f, t / seconds);

    /// <summary>
    /// The mirror of Attack, counted in samples left: callers pass n - i, so the last sample gets 1
    /// rather than 0 and ends close to silence.
    /// </summary>
    private static float Release(int samplesLeft, float seconds) => MathF.Min(1f, samplesLeft / (seconds * Rate));

    private static short[] ToPcm(float[] s)
    {
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            // Tanh leaves quiet samples nearly unchanged and presses loud ones below full scale:
            // 0.5 becomes about 0.46 and 1.5 about 0.91, so overlapping layers saturate softly and
            // cannot wrap round in the cast.
            pcm[i] = (short)Math.Clamp(MathF.Tanh(s[i]) * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return pcm;
    }
}

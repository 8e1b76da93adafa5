/*
 * Loads each 16-bit clip into raylib once and hands out voices that share those samples through
 * aliases. A voice builds its alias in Play, the first time its Clip differs from the one the
 * alias was made from, so setting Clip alone changes nothing audible. Update has to be called
 * regularly, since only there does a voice notice that the sound it counts as playing has ended.
 * Calls into raylib on an alias are guarded by Available and by aliasOf being set.
 */
using Raylib_cs;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each voice plays its own alias of a clip, so one clip can sound
/// several times at once. Without an output device every voice stays silent and the game goes on.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, Sound> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> names;
    private readonly List<Voice> voices = new();

    public RaylibAudioDevice(IReadOnlyDictionary<string, short[]> pcm, Action<string> log)
    {
        // The names are kept apart from the loaded sounds so that HasClip and Play still recognise
        // a clip when there is no output device and clips stays empty.
        names = new HashSet<string>(pcm.Keys, StringComparer.Ordinal);
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            log("no audio device; the game runs silent");
            return;
        }

        foreach (var (name, samples) in pcm)
        {
            fixed (short* data = samples)
            {
                // Mono 16-bit samples at the synthesiser's rate. LoadSoundFromWave copies them
                // into raylib's own buffer, so the array has to stay pinned only for this call.
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = ToneSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                clips[name] = Raylib.LoadSoundFromWave(wave);
            }
        }
    }

    public bool Available { get; }

    public bool HasClip(string clipName) => names.Contains(clipName);

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in voices)
        {
            v.Service();
        }
    }

    public void Dispose()
    {
        // Aliases borrow the sample data of the sound they were made from, so they are unloaded
        // before the sounds, and the device is closed last.
        foreach (var v in voices)
        {
            v.Release();
        }

        voices.Clear();
        if (!Available)
        {
            return;
        }

        foreach (var s in clips.Values)
        {
            Raylib.UnloadSound(s);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(RaylibAudioDevice device) : IAudioVoice
    {
        private Sound alias;
        private string? aliasOf;
        private bool playing;
        private float volume = 1f;
        private bool mute;

        public string? Clip { get; set; }

        public bool Loop { get; set; }

        public bool Mute
        {
            get => mute;
            set
            {
                mute = value;
                ApplyVolume();
            }
        }

        public float Volume
        {
            get => volume;
            set
            {
                // Values outside 0 to 1 are limited, so 1.5 is stored as 1. Mute leaves this value
                // alone, and unmuting brings the old volume back.
                volume = Math.Clamp(value, 0f, 1f);
                ApplyVolume();
            }
        }

        public bool IsPlaying => playing;

        public void Play()
        {
            Stop();
            // With no clip or an unknown name the voice simply stays stopped. Past this check the
            // lookup in clips cannot miss when the device is available, because both collections
            // were filled from the same keys.
            if (Clip is null || !device.names.Contains(Clip))
            {
                return;
            }

            playing = true;
            if (!device.Available)
            {
                return;
            }

            // Playing the same clip again reuses the alias; only a changed Clip costs an unload
            // and a new alias.
            if (aliasOf != Clip)
            {
                Release();
                alias = Raylib.LoadSoundAlias(device.clips[Clip]);
                aliasOf = Clip;
            }

            // A new alias knows nothing of the volume or mute set on the voice earlier, so they
            // are applied before the sound starts.
            ApplyVolume();
            Raylib.PlaySound(alias);
        }

        public void Stop()
        {
            if (playing && aliasOf is not null && device.Available)
            {
                Raylib.StopSound(alias);
            }

            playing = false;
        }

        internal void Service()
        {
            if (!playing)
            {
                return;
            }

            // Without a device there is no sound to ask about, so a silent one-shot reports
            // IsPlaying until the next Update.
            if (!device.Available || aliasOf is null)
            {
                // silent voices finish at once unless they loop
                playing = Loop;
                return;
            }

            if (!Raylib.IsSoundPlaying(alias))
            {
                if (Loop)
                {
                    Raylib.PlaySound(alias);
                }
                else
                {
                    playing = false;
                }
            }
        }

        internal void Release()
        {
            if (aliasOf is not null && device.Available)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            aliasOf = null;
            playing = false;
        }

        private void ApplyVolume()
        {
            if (aliasOf is not null && device.Available)
            {
                Raylib.SetSoundVolume(alias, mute ? 0f : volume);
            }
        }
    }
}

using Tillmora.Engine.Platform;

namespace Tillmora.Tests.Services;

/// <summary>
/// A recording audio device whose clips have lengths: a one-shot voice plays for its clip's length of
/// device updates (one update per 1/60 s frame), a looping one until it is stopped.
/// </summary>
public sealed class TimedAudioDevice : IAudioDevice
{
    public const float FrameSeconds = 1f / 60f;

    public Dictionary<string, float> Lengths { get; } = new(StringComparer.Ordinal);

    public float DefaultLength { get; set; } = 0.5f;

    public List<Voice> Voices { get; } = new();

    public bool Available => true;

    public bool HasClip(string clipName) => !clipName.StartsWith("Missing", StringComparison.Ordinal);

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        Voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in Voices)
        {
            v.Advance();
        }
    }

    /// <summary>The voices sounding now (playing and not muted), by clip.</summary>
    public List<string> Audible() => Voices.Where(v => v.IsPlaying && !v.Mute).Select(v => v.Clip!).OrderBy(c => c, StringComparer.Ordinal).ToList();

    public sealed class Voice(TimedAudioDevice device) : IAudioVoice
    {
        private float left;

        public string? Clip { get; set; }

        public bool Loop { get; set; }

        public bool Mute { get; set; }

        public float Volume { get; set; } = 1f;

        public bool IsPlaying { get; private set; }

        /// <summary>How many times Play started a clip on this voice.</summary>
        public int Starts { get; private set; }

        public void Play()
        {
            if (Clip is null || !device.HasClip(Clip))
            {
                return;
            }

            IsPlaying = true;
            Starts++;
            left = device.Lengths.GetValueOrDefault(Clip, device.DefaultLength);
        }

        public void Stop() => IsPlaying = false;

        internal void Advance()
        {
            if (!IsPlaying || Loop)
            {
                return;
            }

            left -= FrameSeconds;
            if (left <= 1e-6f)
            {
                IsPlaying = false;
            }
        }
    }
}

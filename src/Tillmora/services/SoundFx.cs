using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Services;

/// <summary>
/// One pooled effect player: plays one clip, looping or once. A one-shot goes back to its pool a moment
/// after the clip has finished; a loop plays until it is stopped.
/// </summary>
public class SoundFx : Node
{
    /// <summary>How long a finished one-shot waits before it goes back to the pool.</summary>
    public const float ReturnDelay = 0.1f;

    private readonly Action<SoundFx> returnToPool;
    private IAudioVoice? voice;
    private float sinceFinished;

    public SoundFx(Action<SoundFx> returnToPool)
        : base("SoundFx")
    {
        this.returnToPool = returnToPool;
    }

    /// <summary>The clip it plays now; null when idle.</summary>
    public SoundClip? Clip { get; private set; }

    public bool Loop { get; private set; }

    public bool Mute
    {
        get => voice?.Mute ?? false;
        set
        {
            if (voice is not null)
            {
                voice.Mute = value;
            }
        }
    }

    /// <summary>The audio device's voice behind this player (made on first use).</summary>
    public IAudioVoice? Voice => voice;

    public void Play(SoundClip clip, bool loop)
    {
        voice ??= (Host ?? EngineHost.Current).Services.Audio.CreateVoice();
        Clip = clip;
        Loop = loop;
        sinceFinished = 0;
        voice.Stop();
        voice.Clip = clip.Name;
        voice.Loop = loop;
        voice.Mute = false;
        voice.Play();
    }

    /// <summary>Stops the clip and goes back to the pool.</summary>
    public void ReturnToPool() => returnToPool(this);

    protected override void Update(float deltaTime)
    {
        if (Clip is null || Loop || voice is null)
        {
            return;
        }

        if (voice.IsPlaying)
        {
            sinceFinished = 0;
            return;
        }

        sinceFinished += deltaTime;
        if (sinceFinished >= ReturnDelay - 1e-6f)
        {
            ReturnToPool();
        }
    }

    protected override void OnDisable()
    {
        voice?.Stop();
        Clip = null;
        Loop = false;
    }
}

/*
 * Plays one clip on an audio voice made in Awake, starting it on enable and stopping it on
 * disable, while startMuted holds the mute choice until that voice exists.
 */
using Tillmora.Engine.Core;
using Tillmora.Engine.Platform;

namespace Tillmora.Services;

/// <summary>
/// The scene's music: one looping player. It starts muted when the preference "music_enabled" holds 0;
/// the player's music switch is applied afterwards by <see cref="Core.GameBase.CheckGameSound"/>.
/// </summary>
public class BackgroundMusic : Node
{
    public const string MusicEnabledKey = "music_enabled";

    private IAudioVoice? audioSource;

    public BackgroundMusic(string clip = GameSounds.Music, float volume = 0.55f)
        : base("BackgroundMusic")
    {
        Clip = clip;
        Volume = volume;
    }

    public string Clip { get; }

    public float Volume { get; }

    public IAudioVoice? AudioSource => audioSource;

    public bool Mute
    {
        get => audioSource?.Mute ?? startMuted;
        set
        {
            startMuted = value;
            if (audioSource is not null)
            {
                audioSource.Mute = value;
            }
        }
    }

    /// <summary>
    /// Holds a Mute value set before Awake, which then copies it to the new voice.
    /// </summary>
    private bool startMuted;

    protected override void Awake()
    {
        var services = Host!.Services;
        audioSource = services.Audio.CreateVoice();
        audioSource.Clip = Clip;
        audioSource.Loop = true;
        audioSource.Volume = Volume;
        var prefs = services.Preferences;
        // Only a stored 0 changes anything here. With no key, or with a stored 1, a mute set
        // before Awake stays in force.
        if (prefs.HasKey(MusicEnabledKey) && prefs.GetInt(MusicEnabledKey, 1) == 0)
        {
            startMuted = true;
        }

        audioSource.Mute = startMuted;
    }

    protected override void OnEnable()
    {
        // The pattern fails on a null voice as well as on one already playing, so running music is
        // not started again.
        if (audioSource is { IsPlaying: false })
        {
            audioSource.Play();
        }
    }

    protected override void OnDisable() => audioSource?.Stop();
}

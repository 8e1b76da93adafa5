using Tillmora.Engine.Core;

namespace Tillmora.Services;

/// <summary>Lets animations and interface events play or stop a named effect.</summary>
public class PlaySound : Node
{
    public PlaySound(string? name = null)
        : base(name ?? "PlaySound")
    {
    }

    /// <summary>Plays the effect once.</summary>
    public void Play(string soundName) => SoundPlayer.PlaySoundFx(soundName, false);

    public void Stop(string soundName) => SoundPlayer.StopSoundFx(soundName);
}

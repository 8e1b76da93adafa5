using Tillmora.Engine.Hosting;
using Tillmora.Services;

namespace Tillmora.Farm;

/// <summary>
/// How the farm plays its sounds: through the scene's sound system, which applies the player's sound
/// setting. Keeps the last names asked for (per game), so what the farm played can be checked.
/// </summary>
public static class FarmSound
{
    /// <summary>
    /// How long the farm allows for one plant or pet clip when it times the next one (the clips are short
    /// effects and the sound system does not report their length).
    /// </summary>
    public const float ClipSeconds = 1.5f;

    private const int Kept = 64;

    /// <summary>The most recent sound names the farm of the game running on this thread asked for, oldest first.</summary>
    public static List<string> Played =>
        EngineHost.HasCurrent ? EngineHost.Current.Context.GetOrAdd(static () => new PlayedSounds()).Names : new List<string>();

    /// <summary>Plays one of the game's named sounds.</summary>
    public static void PlaySoundFx(string soundName, bool loop = false)
    {
        Remember(soundName);
        SoundPlayer.PlaySoundFx(soundName, loop);
    }

    /// <summary>Plays a plant or pet clip once and says how long to allow for it.</summary>
    public static float PlayAudioFx(string clip)
    {
        Remember(clip);
        SoundPlayer.PlayAudioFx(clip);
        return ClipSeconds;
    }

    private static void Remember(string name)
    {
        var played = Played;
        if (played.Count >= Kept)
        {
            played.RemoveAt(0);
        }

        played.Add(name);
    }

    private sealed class PlayedSounds
    {
        public List<string> Names { get; } = new();
    }
}

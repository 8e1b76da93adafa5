using Tillmora.Services;

namespace Tillmora.Farm;

/// <summary>
/// How the farm plays its sounds: through the scene's sound system, which applies the player's sound
/// setting. Keeps the last names asked for, so what the farm played can be checked.
/// </summary>
public static class FarmSound
{
    /// <summary>
    /// How long the farm allows for one plant or pet clip when it times the next one (the clips are short
    /// effects and the sound system does not report their length).
    /// </summary>
    public const float ClipSeconds = 1.5f;

    private const int Kept = 64;

    /// <summary>The most recent sound names the farm asked for, oldest first.</summary>
    public static List<string> Played { get; } = new();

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
        lock (Played)
        {
            if (Played.Count >= Kept)
            {
                Played.RemoveAt(0);
            }

            Played.Add(name);
        }
    }
}

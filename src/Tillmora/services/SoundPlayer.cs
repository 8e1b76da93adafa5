using System.Runtime.CompilerServices;
using Tillmora.Engine.Hosting;

namespace Tillmora.Services;

/// <summary>
/// Where the rest of the game plays sound: forwards to the open scene's <see cref="SoundSystem"/>,
/// found when that scene's screen starts. With no sound system every call does nothing.
/// </summary>
public static class SoundPlayer
{
    // one entry per running host, so separate hosts (tests run several) never share a scene's sound
    private static readonly ConditionalWeakTable<EngineHost, SoundSystem> Systems = new();

    /// <summary>The sound system of the open scene, or null.</summary>
    public static SoundSystem? System
    {
        get
        {
            if (!EngineHost.HasCurrent || !Systems.TryGetValue(EngineHost.Current, out var s))
            {
                return null;
            }

            return s is { IsDestroyed: false, IsDestroying: false } ? s : null;
        }
    }

    /// <summary>Finds the open scene's sound system; called by every screen when it starts.</summary>
    public static void Initialize()
    {
        if (!EngineHost.HasCurrent)
        {
            return;
        }

        var host = EngineHost.Current;
        var system = host.SceneRoot?.FindDescendant<SoundSystem>();
        if (system is null)
        {
            Systems.Remove(host);
        }
        else
        {
            Systems.AddOrUpdate(host, system);
        }
    }

    public static void PlaySoundFx(string soundName, bool loop = false) => System?.PlaySoundFx(soundName, loop);

    public static void StopSoundFx(string soundName) => System?.StopSoundFx(soundName);

    public static void PlayAudioFx(string? clip, bool loop = false) => System?.PlayAudioFx(clip, loop);

    public static void SetSoundEnabled(bool on) => System?.SetSoundEnabled(on);

    public static void SetMusicEnabled(bool on) => System?.SetMusicEnabled(on);
}

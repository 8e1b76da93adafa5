using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;

namespace Tillmora.Services;

/// <summary>
/// A scene's sound effects: clips by name from the scene's collections, played through a pool of
/// players. Whether effects sound is read from the saved settings on every play.
/// </summary>
public class SoundSystem : Node
{
    public const int DefaultPoolSize = 8;

    private readonly Dictionary<string, SoundClip> nameToSound = new(StringComparer.Ordinal);
    private readonly ObjectPool<SoundFx> soundFxPool;

    public SoundSystem(IEnumerable<SoundCollection> collections, int poolSize = DefaultPoolSize)
        : base("SoundSystem")
    {
        Collections = collections.ToList();
        soundFxPool = AddChild(new ObjectPool<SoundFx>(() => new SoundFx(fx => soundFxPool!.Return(fx)), poolSize, "SoundFxPool"));
        foreach (var collection in Collections)
        {
            foreach (var clip in collection.Clips)
            {
                if (!nameToSound.TryAdd(clip.Name, clip))
                {
                    throw new InvalidOperationException(
                        $"The sound \"{clip.Name}\" of the collection \"{collection.Name}\" is already named by another collection; sound names must be unique.");
                }
            }
        }
    }

    public List<SoundCollection> Collections { get; }

    public ObjectPool<SoundFx> Pool => soundFxPool;

    /// <summary>The players handed out now.</summary>
    public IEnumerable<SoundFx> BusyPlayers => soundFxPool.All.Where(soundFxPool.IsBusy);

    public SoundClip? GetClip(string soundName) => nameToSound.GetValueOrDefault(soundName);

    /// <summary>Plays a named effect; an unknown name plays nothing.</summary>
    public void PlaySoundFx(string soundName, bool loop)
    {
        if (nameToSound.TryGetValue(soundName, out var clip))
        {
            PlayClip(clip, loop);
        }
    }

    /// <summary>Plays a clip that is not one of the named effects (plant and pet sounds from the catalogue).</summary>
    public void PlayAudioFx(string? clipName, bool loop)
    {
        if (string.IsNullOrEmpty(clipName))
        {
            return;
        }

        var known = nameToSound.GetValueOrDefault(clipName);
        if (known is null && !(Host ?? EngineHost.Current).Services.Audio.HasClip(clipName))
        {
            return;
        }

        PlayClip(known ?? new SoundClip(clipName), loop);
    }

    public void PlayClip(SoundClip? clip, bool loop)
    {
        if (clip is null || !SoundSwitchedOn())
        {
            return;
        }

        soundFxPool.Get().Play(clip, loop);
    }

    /// <summary>Every player of the named effect stops and goes back to the pool; nothing when none plays it.</summary>
    public void StopSoundFx(string soundName)
    {
        foreach (var fx in BusyPlayers.ToList())
        {
            if (fx.Clip?.Name == soundName)
            {
                fx.ReturnToPool();
            }
        }
    }

    /// <summary>On: loops become audible again. Off: loops go silent but keep running, one-shots are cut.</summary>
    public void SetSoundEnabled(bool on)
    {
        foreach (var fx in BusyPlayers.ToList())
        {
            if (fx.Loop)
            {
                fx.Mute = !on;
            }
            else if (!on)
            {
                fx.ReturnToPool();
            }
        }
    }

    /// <summary>Mutes the scene's music exactly when <paramref name="on"/> is false; nothing when it has none.</summary>
    public void SetMusicEnabled(bool on)
    {
        if (FindMusic() is { } music)
        {
            music.Mute = !on;
        }
    }

    public BackgroundMusic? FindMusic()
    {
        Node root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return root.FindDescendant<BackgroundMusic>();
    }

    protected override void Start() => soundFxPool.Fill();

    /// <summary>The player's effects switch, read from the save; without a running game service, effects play.</summary>
    private bool SoundSwitchedOn()
    {
        var game = GameContext.Of(this)?.Game;
        if (game is null || !game.IsLive)
        {
            return true;
        }

        return game.GetDBGameSetting().GameSound;
    }
}

namespace Tillmora.Services;

/// <summary>A sound clip as the scene's content names it; the audio device plays it by that name.</summary>
public sealed record SoundClip(string Name);

/// <summary>Content of a scene's sound system: an ordered list of clips, each played by its name.</summary>
public sealed class SoundCollection
{
    public SoundCollection(string name, IEnumerable<SoundClip> clips)
    {
        Name = name;
        Clips = clips.ToList();
    }

    public SoundCollection(string name, params string[] clipNames)
        : this(name, clipNames.Select(static n => new SoundClip(n)))
    {
    }

    public string Name { get; }

    public List<SoundClip> Clips { get; }
}

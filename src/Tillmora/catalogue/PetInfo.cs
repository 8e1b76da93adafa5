namespace Tillmora.Catalogue;

/// <summary>A pet and its animated figure.</summary>
public sealed class PetInfo
{
    /// <summary>Pet identifier such as "#duke"; the key of saved pet rows.</summary>
    public string PetID { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>Template name of the animated figure.</summary>
    public string Anim { get; init; } = "";
    public IReadOnlyList<string> Sounds { get; init; } = [];

    /// <summary>Frames of the animated figure: <see cref="Anim"/> itself, then "{Anim}_1" and on.</summary>
    public const int AnimFrameCount = 4;

    /// <summary>The picture names of the figure's frames, in the order they play.</summary>
    public IReadOnlyList<string> AnimFrameNames()
    {
        var frames = new string[AnimFrameCount];
        frames[0] = Anim;
        for (var i = 1; i < frames.Length; i++)
        {
            frames[i] = Anim + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return frames;
    }
}

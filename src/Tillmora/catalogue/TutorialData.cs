namespace Tillmora.Catalogue;

/// <summary>One tutorial step.</summary>
public sealed class TutorialData
{
    public int Step { get; init; }
    /// <summary>What the step waits for.</summary>
    public TutorialAction Action { get; init; }
    /// <summary>Not read by the game: the tutorial's experience amounts are fixed in code.</summary>
    public long Exp { get; init; }
    public string Description { get; init; } = "";
}

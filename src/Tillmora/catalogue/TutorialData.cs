namespace Tillmora.Catalogue;

/// <summary>One tutorial step.</summary>
public sealed class TutorialData
{
    public int Step;
    /// <summary>What the step waits for.</summary>
    public TutorialAction Action;
    /// <summary>Not read by the game: the tutorial's experience amounts are fixed in code.</summary>
    public long Exp;
    public string Description = "";
}

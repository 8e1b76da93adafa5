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

    /// <summary>
    /// Shown while the step waits before its control can be used ("{0}" is what it waits for: the
    /// earnings for the sun, the planted plots for the truck; the upgrades' step shows it, pointing at
    /// the farm tab, while the plant tab is open and no upgrade is affordable); empty: the guide hides
    /// meanwhile.
    /// </summary>
    [CatalogueOptional]
    public string Waiting { get; init; } = "";

    /// <summary>Shown while the step's control is still locked behind a level ("{0}" is that level); empty: the guide hides meanwhile.</summary>
    [CatalogueOptional]
    public string Locked { get; init; } = "";
}

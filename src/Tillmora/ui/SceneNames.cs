namespace Tillmora.Ui;

/// <summary>The big scenes of the game, by name.</summary>
public static class SceneNames
{
    /// <summary>Every scene change passes through here; at start it is also the splash screen.</summary>
    public const string Loading = "Loading";

    /// <summary>The farm of the current country.</summary>
    public const string Game = "Game";
}

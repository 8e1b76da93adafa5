/*
 * Defines how the game asks an advertisement service to start, load and show, with outcomes
 * reported through the listener handed to each call, since the calls themselves return nothing.
 */
namespace Tillmora.Engine.Platform;

public enum AdShowResult
{
    Completed,
    Skipped,
    Failed,
}

/// <summary>Reports of the advertisement service, raised on the game's thread.</summary>
public interface IAdListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
    void OnAdLoaded(string placementId);
    /// <summary>
    /// The error text matches the AdLoadError constants, while message carries free detail; compare
    /// only the former.
    /// </summary>
    void OnAdFailedToLoad(string placementId, string error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowFailure(string placementId, string error, string message);
    void OnShowComplete(string placementId, AdShowResult result);
}

public interface IAdvertisements
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IAdListener listener);
    void Load(string placementId, IAdListener listener);
    void Show(string placementId, IAdListener listener);
}

namespace Tillmora.Engine.Platform;

public enum AnalyticsStartResult
{
    Available,
    Unavailable,
}

public interface IAnalytics
{
    /// <summary>Checks the service's dependencies; the result arrives later, on the game's thread.</summary>
    void CheckAndStart(Action<AnalyticsStartResult, string?> done);
    void SetCollectionEnabled(bool enabled);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null);
    void SetUserProperty(string name, string value);
}

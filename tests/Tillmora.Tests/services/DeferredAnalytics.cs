/*
 * Stands in for the analytics backend by storing the start-up callback until Answer runs it, and
 * by recording what it is sent for tests to compare.
 */
using Tillmora.Engine.Platform;

namespace Tillmora.Tests.Services;

/// <summary>An analytics service that answers its start-up check only when the test says so.</summary>
public sealed class DeferredAnalytics : IAnalytics
{
    /// <summary>
    /// Holds the callback between CheckAndStart and Answer, and is null at all other times.
    /// </summary>
    private Action<AnalyticsStartResult, string?>? pending;

    public List<string> Events { get; } = new();

    public List<(string Name, string Value)> UserProperties { get; } = new();

    public bool CollectionEnabled { get; private set; }

    public bool Asked => pending is not null;

    public void Answer(AnalyticsStartResult result, string? message = null)
    {
        var done = pending ?? throw new InvalidOperationException("The game has not asked the service to start.");
        // Cleared before the call, so a callback that asks to start again keeps its new request,
        // and a second Answer without a new request throws.
        pending = null;
        done(result, message);
    }

    public void CheckAndStart(Action<AnalyticsStartResult, string?> done) => pending = done;

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    /// <summary>
    /// Only the name is kept; parameters are discarded, so tests cannot check them here.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) => Events.Add(name);

    public void SetUserProperty(string name, string value) => UserProperties.Add((name, value));
}

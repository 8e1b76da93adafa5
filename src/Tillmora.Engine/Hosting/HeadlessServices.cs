using Tillmora.Engine.Platform;

namespace Tillmora.Engine.Hosting;

/// <summary>An audio device with no output: voices keep their state but make no sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly HashSet<string>? clips;

    /// <param name="clips">The clip names that exist; null means every name exists.</param>
    public SilentAudioDevice(IEnumerable<string>? clips = null)
    {
        this.clips = clips is null ? null : new HashSet<string>(clips, StringComparer.Ordinal);
    }

    public bool Available => false;

    /// <summary>Every voice made, so tests can see what played.</summary>
    public List<SilentVoice> Voices { get; } = new();

    public bool HasClip(string clipName) => clips?.Contains(clipName) ?? true;

    public IAudioVoice CreateVoice()
    {
        var v = new SilentVoice();
        Voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in Voices)
        {
            if (!v.Loop)
            {
                v.Finish();
            }
        }
    }

    public sealed class SilentVoice : IAudioVoice
    {
        public string? Clip { get; set; }

        public bool Loop { get; set; }

        public bool Mute { get; set; }

        public float Volume { get; set; } = 1f;

        public bool IsPlaying { get; private set; }

        /// <summary>Every clip this voice was asked to play, in order.</summary>
        public List<string> Played { get; } = new();

        public void Play()
        {
            IsPlaying = Clip is not null;
            if (Clip is not null)
            {
                Played.Add(Clip);
            }
        }

        public void Stop() => IsPlaying = false;

        internal void Finish() => IsPlaying = false;
    }
}

/// <summary>An advertisement service that answers at once with a chosen result (tests, headless runs).</summary>
public sealed class ScriptedAds : IAdvertisements
{
    public bool IsInitialized { get; private set; }

    /// <summary>What the next show reports.</summary>
    public AdShowResult NextResult { get; set; } = AdShowResult.Completed;

    /// <summary>Whether loads succeed.</summary>
    public bool LoadSucceeds { get; set; } = true;

    public List<string> Shown { get; } = new();

    public void Initialize(string gameId, bool testMode, IAdListener listener)
    {
        IsInitialized = true;
        listener.OnInitializationComplete();
    }

    public void Load(string placementId, IAdListener listener)
    {
        if (LoadSucceeds)
        {
            listener.OnAdLoaded(placementId);
        }
        else
        {
            listener.OnAdFailedToLoad(placementId, "NO_FILL", "no advertisement to show");
        }
    }

    public void Show(string placementId, IAdListener listener)
    {
        Shown.Add(placementId);
        if (NextResult == AdShowResult.Failed)
        {
            listener.OnShowFailure(placementId, "NOT_READY", "the advertisement could not be shown");
            return;
        }

        listener.OnShowStart(placementId);
        listener.OnShowComplete(placementId, NextResult);
    }
}

/// <summary>An analytics service that keeps what it was told.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public AnalyticsStartResult StartResult { get; set; } = AnalyticsStartResult.Available;

    public bool CollectionEnabled { get; private set; }

    public List<(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)> Events { get; } = new();

    public Dictionary<string, string> UserProperties { get; } = new();

    public void CheckAndStart(Action<AnalyticsStartResult, string?> done) => done(StartResult, StartResult == AnalyticsStartResult.Available ? null : "analytics is not available");

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        Events.Add((name, parameters ?? Array.Empty<KeyValuePair<string, object>>()));

    public void SetUserProperty(string name, string value) => UserProperties[name] = value;
}

/// <summary>A notification service that keeps the schedule in memory.</summary>
public sealed class RecordingNotifications : INotifications
{
    public List<NotificationChannel> Channels { get; } = new();

    public Dictionary<int, ScheduledNotification> Scheduled { get; } = new();

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

    public void Schedule(ScheduledNotification notification) => Scheduled[notification.Id] = notification;

    public void Cancel(int id) => Scheduled.Remove(id);

    public void CancelAll() => Scheduled.Clear();
}

/// <summary>A share sheet that records requests and reports them shared.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string Path, string Subject, string Text)> Shared { get; } = new();

    public List<string> OpenedPages { get; } = new();

    public bool ShareSucceeds { get; set; } = true;

    public void ShareFile(string path, string subject, string text, Action<bool>? done = null)
    {
        Shared.Add((path, subject, text));
        done?.Invoke(ShareSucceeds);
    }

    public void OpenStorePage(string address) => OpenedPages.Add(address);
}

/// <summary>Every picture exists and is 100 x 100 canvas units.</summary>
public sealed class UniformPictureCatalog : IPictureCatalog
{
    public bool TryGetSize(string pictureName, out float width, out float height)
    {
        width = 100;
        height = 100;
        return true;
    }
}

/// <summary>A store that answers only when a test tells it to, with the result the test chooses.</summary>
public sealed class ScriptedPurchases : IPurchases
{
    private readonly List<(PurchaseOffer Offer, Action<PurchaseResult> Done)> pending = new();

    public IReadOnlyList<PurchaseOffer> Asked => pending.Select(static p => p.Offer).ToList();

    public void Purchase(PurchaseOffer offer, Action<PurchaseResult> done) => pending.Add((offer, done));

    /// <summary>Answers the oldest purchase still waiting.</summary>
    public void Answer(PurchaseResult result)
    {
        var (_, done) = pending[0];
        pending.RemoveAt(0);
        done(result);
    }
}

/// <summary>A clipboard kept in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public void SetText(string value) => text = value;

    public string? GetText() => text;
}

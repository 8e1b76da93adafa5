namespace Tillmora.Engine.Platform;

/// <summary>Every platform service the game may use, given to the engine host by whoever starts it.</summary>
public sealed class PlatformServices
{
    public required IDeviceClock Clock { get; init; }
    public required IAppInfo App { get; init; }
    public required IPreferences Preferences { get; init; }
    public required IDisplay Display { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IAdvertisements Ads { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required INotifications Notifications { get; init; }
    public required IShareSheet Share { get; init; }
    public IScreenCapture? ScreenCapture { get; init; }

    /// <summary>The store for offers priced in real money; without one every purchase fails.</summary>
    public IPurchases Purchases { get; init; } = new NoStore();

    /// <summary>The clipboard; without one nothing is copied.</summary>
    public IClipboard Clipboard { get; init; } = new NoClipboard();
    public IPictureCatalog? Pictures { get; init; }

    /// <summary>Preference keys the platform keeps for itself (the window's size and place); the game's full reset leaves them.</summary>
    public IReadOnlyList<string> OwnPreferenceKeys { get; init; } = [];

    /// <summary>
    /// The game's one source of chance (goal draws, the wheel, shop cards, experience per tap, sounds).
    /// Tests give a seeded one so a run can be repeated.
    /// </summary>
    public Random Random { get; init; } = new();

    /// <summary>Plain text lines for the platform log (no levels).</summary>
    public Action<string> Log { get; init; } = static _ => { };
}

/// <summary>A platform without a store: every purchase fails at once.</summary>
public sealed class NoStore : IPurchases
{
    public void Purchase(PurchaseOffer offer, Action<PurchaseResult> done) => done(PurchaseResult.Failed);
}

/// <summary>A platform without a clipboard.</summary>
public sealed class NoClipboard : IClipboard
{
    public void SetText(string text)
    {
    }

    public string? GetText() => null;
}

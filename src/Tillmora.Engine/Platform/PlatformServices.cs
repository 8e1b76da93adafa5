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
    public IPictureCatalog? Pictures { get; init; }

    /// <summary>
    /// The game's one source of chance (goal draws, the wheel, shop cards, experience per tap, sounds).
    /// Tests give a seeded one so a run can be repeated.
    /// </summary>
    public Random Random { get; init; } = new();

    /// <summary>Plain text lines for the platform log (no levels).</summary>
    public Action<string> Log { get; init; } = static _ => { };
}

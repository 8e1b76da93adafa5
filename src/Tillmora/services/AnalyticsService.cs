using System.Globalization;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Services;

/// <summary>
/// The game's one door to the analytics and crash-report service: starts it, remembers whether that
/// worked, and offers one operation per event. Events carry no parameters (numbers and countries are part
/// of the name) and are dropped, never queued, until the service is ready or when it failed to start.
/// One lives for the whole run; a second copy destroys itself.
/// </summary>
public class AnalyticsService : Node
{
    public const string OSTypeKey = "OSType";
    public const string SplashScreenKey = "SplashScreen";
    public const string OSProperty = "OS";

    /// <summary>The copy the game running on this thread's host keeps, or null.</summary>
    public static AnalyticsService? instance => EngineHost.HasCurrent ? EngineHost.Current.Context.Get<AnalyticsService>() : null;

    private static readonly int[] HarvestMarks = { 3, 10, 15, 20 };
    private static readonly int[] LevelMarks = { 5, 10, 20, 40 };

    // the start-up answer may come from another thread; events read these on the game's thread
    private volatile bool initialised;
    private volatile bool failed;
    private IAnalytics? service;

    public AnalyticsService()
        : base("AnalyticsService")
    {
    }

    /// <summary>The live copy of the running host, or null.</summary>
    public static AnalyticsService? Live =>
        instance is { IsDestroyed: false, IsDestroying: false } live ? live : null;

    /// <summary>
    /// The operating system reported once per installation as the user property "OS": the system the game
    /// really runs on.
    /// </summary>
    public static string OperatingSystemName() => DetectOperatingSystem();

    public bool Initialized => initialised;

    public bool Failed => failed;

    /// <summary>The service has answered its start-up check, either way.</summary>
    public bool Answered => initialised || failed;

    protected override void Awake()
    {
        if (Host!.Context.Get<AnalyticsService>() is { IsDestroyed: false, IsDestroying: false } live && !ReferenceEquals(live, this))
        {
            Destroy(this);
            return;
        }

        Host!.Context.Set(this);
        Host!.MakePersistent(this);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Host?.Context.Get<AnalyticsService>(), this))
        {
            return;
        }

        var host = Host!;
        service = host.Services.Analytics;
        var log = host.Services.Log;
        var preferences = host.Services.Preferences;
        try
        {
            service.CheckAndStart((status, message) => OnStarted(status, message, log, preferences));
        }
        catch (Exception ex)
        {
            failed = true;
            log($"analytics: could not start: {ex.Message}");
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Host?.Context.Get<AnalyticsService>(), this))
        {
            Host?.Context.Clear(this);
        }
    }

    private void OnStarted(AnalyticsStartResult status, string? message, Action<string> log, IPreferences preferences)
    {
        if (status != AnalyticsStartResult.Available)
        {
            failed = true;
            log($"analytics: could not resolve its dependencies: {status}{(message is null ? "" : ": " + message)}");
            return;
        }

        try
        {
            service!.SetCollectionEnabled(true);
            initialised = true;
            if (preferences.GetInt(OSTypeKey, 0) != 1)
            {
                preferences.SetInt(OSTypeKey, 1);
                service.SetUserProperty(OSProperty, OperatingSystemName());
            }
        }
        catch (Exception ex)
        {
            failed = true;
            log($"analytics: start-up failed: {ex.Message}");
        }
    }

    /// <summary>Sends an event by name; dropped while the service is not ready. Report failures are logged, never thrown.</summary>
    public void LogEvent(string name)
    {
        if (!initialised || service is null)
        {
            return;
        }

        try
        {
            service.LogEvent(name);
        }
        catch (Exception ex)
        {
            Host?.Services.Log($"analytics: event {name} dropped: {ex.Message}");
        }
    }

    /// <summary>
    /// The splash step of the first loading screen: sends "SplashLoadingSuccess" once per installation.
    /// The key is set only when the event really went to the service, so a start without analytics does
    /// not use up the one splash event.
    /// </summary>
    public static void LogSplashOnce(IPreferences preferences)
    {
        if (preferences.GetInt(SplashScreenKey, 0) == 1)
        {
            return;
        }

        if (Live is { Initialized: true } live)
        {
            live.LogEvent("SplashLoadingSuccess");
            preferences.SetInt(SplashScreenKey, 1);
        }
    }

    public void LogCompleteTutorial(int step) => LogEvent("CompletetTut" + Number(step));

    /// <summary>After a harvest: the first, and the 3rd, 10th, 15th and 20th of the current country.</summary>
    public void LogHarvest(int harvestCount)
    {
        if (harvestCount == 1)
        {
            LogEvent("Harvest1st");
        }
        else if (Array.IndexOf(HarvestMarks, harvestCount) >= 0)
        {
            LogEvent("HarvestNo" + Number(harvestCount));
        }
    }

    /// <summary>When the player reaches level 5, 10, 20 or 40.</summary>
    public void LogPlayerLevel(int level)
    {
        if (Array.IndexOf(LevelMarks, level) >= 0)
        {
            LogEvent("PlayerLevel" + Number(level));
        }
    }

    public void LogBuyBooster() => LogEvent("BuyBooster");

    public void LogBuyPet() => LogEvent("BuyPet");

    public void LogBuyCard() => LogEvent("BuyCard");

    public void LogUseRefreshCard() => LogEvent("UseRefreshCard");

    public void LogUseWeatherRain() => LogEvent("UseWeatherRain");

    public void LogUseWeatherSun() => LogEvent("UseWeatherSun");

    public void LogActiveRainbow() => LogEvent("ActiveRainbow");

    public void LogDoubleComebackCoin() => LogEvent("DoubleComebackCoin");

    public void LogCloseWelcomeBack() => LogEvent("CloseWelcomeBack");

    public void LogShareForDiamonds() => LogEvent("ShareForDiamonds");

    public void LogJoinCountry(string country) => LogEvent("Join Country " + country);

    /// <summary>An event item is claimed: only the items at index 2, 4 and 6 report, numbered from 1.</summary>
    public void LogCompleteEventGoal(int eventIndex)
    {
        if (eventIndex is 2 or 4 or 6)
        {
            LogEvent("Complete Event Goal Num " + Number(eventIndex + 1));
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string DetectOperatingSystem()
    {
        if (OperatingSystem.IsLinux())
        {
            return "Linux";
        }

        if (OperatingSystem.IsWindows())
        {
            return "Windows";
        }

        if (OperatingSystem.IsMacOS())
        {
            return "macOS";
        }

        if (OperatingSystem.IsFreeBSD())
        {
            return "FreeBSD";
        }

        return OperatingSystem.IsAndroid() ? "Android" : "Unknown";
    }
}

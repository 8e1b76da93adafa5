using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Shop;

/// <summary>The result of a rewarded advertisement: true only when it was watched to the end.</summary>
public delegate void RewardAdsDone(bool success);

/// <summary>The result of an interstitial advertisement.</summary>
public delegate void InterstitialAdDone(bool success);

/// <summary>
/// The game's one door to the advertisement service. It initialises the service when it starts, keeps
/// a rewarded and an interstitial placement loaded, shows one when a screen asks, and turns the
/// service's reports into one success flag per show, raised through <see cref="AdsRewardDone"/> or
/// <see cref="AdsInterstitalDone"/>.
/// <para>
/// A screen that pays for an advertisement subscribes its handler first, then calls
/// <see cref="OnShowRewardedAd"/>; the handler unsubscribes itself whatever the flag and grants only on
/// true. The result may come during the call (an immediate show failure) or frames later.
/// <see cref="RewardedAd"/> does this for a screen.
/// </para>
/// One lives for the whole run; a second copy destroys itself.
/// </summary>
public class GameAds : Node, IAdListener
{
    /// <summary>The copy the game running on this thread's host keeps, or null.</summary>
    public static GameAds? instance => EngineHost.HasCurrent ? EngineHost.Current.Context.Get<GameAds>() : null;

    public string gameId = AdSettings.DefaultGameId;
    public string interstitialPlacementId = AdSettings.DefaultInterstitialPlacement;
    public string rewardedPlacementId = AdSettings.DefaultRewardedPlacement;

    // replaced as a whole on every add and remove, never edited in place, so a handler that removes
    // itself while the event is raised does not disturb the raise in progress
    private RewardAdsDone[] rewardSubscribers = [];
    private InterstitialAdDone[] interstitialSubscribers = [];
    private IAdvertisements? service;
    private Action<string> log = static _ => { };

    public GameAds()
        : base("GameAds")
    {
    }

    /// <summary>The live copy of the running host, or null.</summary>
    public static GameAds? Live =>
        instance is { IsDestroyed: false, IsDestroying: false } live ? live : null;

    public event RewardAdsDone AdsRewardDone
    {
        add => rewardSubscribers = Added(rewardSubscribers, value);
        remove => rewardSubscribers = Removed(rewardSubscribers, value);
    }

    public event InterstitialAdDone AdsInterstitalDone
    {
        add => interstitialSubscribers = Added(interstitialSubscribers, value);
        remove => interstitialSubscribers = Removed(interstitialSubscribers, value);
    }

    /// <summary>Handlers of the rewarded result, in the order they subscribed.</summary>
    public IReadOnlyList<RewardAdsDone> RewardSubscribers => rewardSubscribers;

    public IReadOnlyList<InterstitialAdDone> InterstitialSubscribers => interstitialSubscribers;

    protected override void Awake()
    {
        if (Host!.Context.Get<GameAds>() is { IsDestroyed: false, IsDestroying: false } live && !ReferenceEquals(live, this))
        {
            Destroy(this);
            return;
        }

        Host!.Context.Set(this);
        var host = Host!;
        host.MakePersistent(this);
        service = host.Services.Ads;
        log = host.Services.Log;
        var settings = AdSettings.Read(host.Services.Preferences);
        gameId = settings.GameId;
        rewardedPlacementId = settings.RewardedPlacementId;
        interstitialPlacementId = settings.InterstitialPlacementId;
    }

    protected override void Start()
    {
        if (ReferenceEquals(Host?.Context.Get<GameAds>(), this))
        {
            InitializeAds();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Host?.Context.Get<GameAds>(), this))
        {
            Host?.Context.Clear(this);
        }
    }

    public void InitializeAds() => Call(s => s.Initialize(gameId, false, this));

    /// <summary>Shows the rewarded placement now; whether one is loaded is the service's business.</summary>
    public void OnShowRewardedAd() => Call(s => s.Show(rewardedPlacementId, this));

    public void OnShowInterstitialAd() => Call(s => s.Show(interstitialPlacementId, this));

    // ---- reports of the service ----

    public void OnInitializationComplete()
    {
        log("Ads: initialization complete.");
        Load(rewardedPlacementId);
        Load(interstitialPlacementId);
    }

    public void OnInitializationFailed(string error, string message) =>
        log($"Ads: initialization failed: {error} - {message}");

    public void OnAdLoaded(string placementId) => log("Ad Loaded: " + placementId);

    public void OnAdFailedToLoad(string placementId, string error, string message)
    {
        log($"Error loading Ad Unit {placementId}: {error} - {message}");
        if (error != AdLoadError.Initialize)
        {
            Load(placementId);
        }
    }

    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowComplete(string placementId, AdShowResult result)
    {
        var watched = result == AdShowResult.Completed;
        if (placementId == rewardedPlacementId)
        {
            log($"Ads: rewarded ad {placementId} finished: {result}");
            RaiseReward(watched);
            Load(rewardedPlacementId);
        }
        else if (placementId == interstitialPlacementId)
        {
            log($"Ads: interstitial ad {placementId} finished: {result}");
            RaiseInterstitial(watched);
            Load(interstitialPlacementId);
        }
    }

    public void OnShowFailure(string placementId, string error, string message)
    {
        log($"Error showing Ad Unit {placementId}: {error} - {message}");
        if (placementId == rewardedPlacementId)
        {
            RaiseReward(false);
        }
        else if (placementId == interstitialPlacementId)
        {
            RaiseInterstitial(false);
        }

        if (error != AdShowError.NotInitialized && error != AdShowError.NoConnection)
        {
            Load(placementId);
        }
    }

    // ---- helpers ----

    private void Load(string placementId) => Call(s => s.Load(placementId, this));

    /// <summary>Asks the service for something; a service that throws is logged and the game goes on.</summary>
    private void Call(Action<IAdvertisements> request)
    {
        if (service is null)
        {
            return;
        }

        try
        {
            request(service);
        }
        catch (Exception ex)
        {
            log($"Ads: the advertisement service failed: {ex.Message}");
        }
    }

    private void RaiseReward(bool success)
    {
        foreach (var handler in rewardSubscribers)
        {
            Deliver(() => handler(success));
        }
    }

    private void RaiseInterstitial(bool success)
    {
        foreach (var handler in interstitialSubscribers)
        {
            Deliver(() => handler(success));
        }
    }

    /// <summary>One screen's handler failing must not keep the result from the others, nor stop the reload.</summary>
    private void Deliver(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            log($"Ads: a result handler failed: {ex}");
        }
    }

    private static T[] Added<T>(T[] list, T? handler)
        where T : Delegate
    {
        if (handler is null)
        {
            return list;
        }

        var next = new T[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = handler;
        return next;
    }

    /// <summary>Removes the last subscription equal to the handler, as removing from a delegate does.</summary>
    private static T[] Removed<T>(T[] list, T? handler)
        where T : Delegate
    {
        if (handler is null)
        {
            return list;
        }

        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Equals(handler))
            {
                var next = new T[list.Length - 1];
                Array.Copy(list, 0, next, 0, i);
                Array.Copy(list, i + 1, next, i, list.Length - i - 1);
                return next;
            }
        }

        return list;
    }
}

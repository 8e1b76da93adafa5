/*
 * Checks how the advertisement wrapper turns the ad service's reports into results for subscribers
 * and into reloads. RecordingAdService notes each request and stays silent unless AnswerShow is
 * set, so the tests play the service's part by calling the wrapper's listener methods themselves.
 * Rig hosts one wrapper in a headless scene with that service and a captured log. Most tests
 * subscribe handlers, send a report and compare the results heard with the placements asked to
 * load again.
 */
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Shop;

namespace Tillmora.Tests.Shop;

/// <summary>An advertisement service that records what it is asked and answers only when told to.</summary>
public sealed class RecordingAdService : IAdvertisements
{
    /// <summary>
    /// Set by tests only; Initialize records its arguments without changing this or calling the
    /// listener.
    /// </summary>
    public bool IsInitialized { get; set; }

    public List<(string GameId, bool TestMode)> Initialized { get; } = new();

    public List<string> Loads { get; } = new();

    public List<string> Shows { get; } = new();

    /// <summary>Answers a show during the call, as a service does that fails at once.</summary>
    public Action<string, IAdListener>? AnswerShow { get; set; }

    public void Initialize(string gameId, bool testMode, IAdListener listener) => Initialized.Add((gameId, testMode));

    public void Load(string placementId, IAdListener listener) => Loads.Add(placementId);

    public void Show(string placementId, IAdListener listener)
    {
        Shows.Add(placementId);
        // Runs inside Show, so the listener hears the outcome before the caller of Show gets
        // control back.
        AnswerShow?.Invoke(placementId, listener);
    }
}

public class GameAdsTests
{
    private const string Rewarded = AdSettings.DefaultRewardedPlacement;
    private const string Interstitial = AdSettings.DefaultInterstitialPlacement;

    private sealed class Rig
    {
        public Rig(IPreferences? preferences = null)
        {
            // Service and Log have initializers, which run before the constructor body, so both
            // exist by the time they are passed here.
            Host = new HeadlessHost(HeadlessHost.CreateServices(ads: Service, preferences: preferences, log: Log.Add));
            // Ads is filled in when the scene is built, which LoadImmediately does on the next
            // line.
            Host.Scenes.Register("Ads", root => Ads = root.AddChild(new GameAds()));
            Host.Scenes.LoadImmediately("Ads");
            Host.Frames();
        }

        public RecordingAdService Service { get; } = new();

        public List<string> Log { get; } = new();

        public HeadlessHost Host { get; }

        public GameAds Ads { get; private set; } = null!;
    }

    /// <summary>
    /// Each report is a verb, a placement and, for most, an outcome, separated by spaces. Only
    /// Completed counts as success. A finished show reloads its placement whatever the result,
    /// while a failed show skips the reload for NotInitialized and NoConnection, where asking again
    /// at once would not help. Load failures never reach the handlers, and they retry except after
    /// Initialize.
    /// </summary>
    public static TheoryData<string, bool[], bool[], string[]> Reports => new()
    {
        // report -> results seen by the two rewarded handlers, by the interstitial handler, placements reloaded
        { "complete rewarded Completed", [true, true], [], [Rewarded] },
        { "complete rewarded Skipped", [false, false], [], [Rewarded] },
        { "complete rewarded Failed", [false, false], [], [Rewarded] },
        { "complete interstitial Completed", [], [true], [Interstitial] },
        { "complete interstitial Skipped", [], [false], [Interstitial] },
        { "fail rewarded " + AdShowError.NotInitialized, [false, false], [], [] },
        { "fail rewarded " + AdShowError.NoConnection, [false, false], [], [] },
        { "fail rewarded " + AdShowError.NotReady, [false, false], [], [Rewarded] },
        { "fail interstitial " + AdShowError.VideoPlayer, [], [false], [Interstitial] },
        { "fail interstitial " + AdShowError.NoConnection, [], [false], [] },
        { "loadfail rewarded " + AdLoadError.NoFill, [], [], [Rewarded] },
        { "loadfail interstitial " + AdLoadError.Timeout, [], [], [Interstitial] },
        { "loadfail rewarded " + AdLoadError.Initialize, [], [], [] },
        { "loaded rewarded", [], [], [] },

        // placement names are exact: anything else is somebody else's ad
        { "complete Banner Completed", [], [], [] },
        { "complete android_rewarded Completed", [], [], [] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_gives_every_handler_one_result_and_reloads_as_the_error_allows(string report, bool[] rewarded, bool[] interstitial, string[] reloaded)
    {
        var rig = new Rig();
        var first = new List<bool>();
        var second = new List<bool>();
        var other = new List<bool>();
        rig.Ads.AdsRewardDone += first.Add;
        rig.Ads.AdsRewardDone += second.Add;
        rig.Ads.AdsInterstitalDone += other.Add;
        // Leaves only the loads caused by the report under test.
        rig.Service.Loads.Clear();

        // Splitting on spaces works because neither the error constants nor the placement words
        // contain any.
        var parts = report.Split(' ');
        // The two short words map to the configured placements. Any other word is passed through
        // unchanged, which is how the rows for foreign placements reach the wrapper.
        var placement = parts[1] switch
        {
            "rewarded" => Rewarded,
            "interstitial" => Interstitial,
            var name => name,
        };
        switch (parts[0])
        {
            case "complete":
                // Show results are an enum and have to be parsed, while the error codes are
                // strings and are handed over as they are.
                rig.Ads.OnShowComplete(placement, Enum.Parse<AdShowResult>(parts[2]));
                break;
            case "fail":
                rig.Ads.OnShowFailure(placement, parts[2], "it went wrong");
                break;
            case "loadfail":
                rig.Ads.OnAdFailedToLoad(placement, parts[2], "it went wrong");
                break;
            case "loaded":
                rig.Ads.OnAdLoaded(placement);
                break;
        }

        // The rewarded column has one entry per handler, so the first belongs to first and the
        // rest to second. An empty column demands that neither was called, and a handler called
        // twice would fail as well.
        Assert.Equal(rewarded.Take(1), first);
        Assert.Equal(rewarded.Skip(1), second);
        Assert.Equal(interstitial, other);
        Assert.Equal(reloaded, rig.Service.Loads);
    }

    [Fact]
    public void Start_initialises_once_and_completion_loads_both_placements_while_failure_loads_none()
    {
        var rig = new Rig();
        // Starting the scene asks for initialization once, with test mode off, and requests no ad
        // before the service reports back.
        Assert.Equal([(AdSettings.DefaultGameId, false)], rig.Service.Initialized);
        Assert.Empty(rig.Service.Loads);

        rig.Ads.OnInitializationFailed(AdInitError.Internal, "no network");
        Assert.Empty(rig.Service.Loads);
        Assert.Contains("Ads: initialization failed: INTERNAL_ERROR - no network", rig.Log);

        // Comes after a reported failure on purpose: a later success must still load both
        // placements, rewarded first.
        rig.Ads.OnInitializationComplete();
        Assert.Equal([Rewarded, Interstitial], rig.Service.Loads);

        rig.Ads.OnAdFailedToLoad(Rewarded, AdLoadError.NoFill, "nothing to show");
        rig.Ads.OnShowFailure(Rewarded, AdShowError.NotReady, "not loaded");
        rig.Ads.OnAdLoaded(Rewarded);
        Assert.Contains($"Error loading Ad Unit {Rewarded}: NO_FILL - nothing to show", rig.Log);
        Assert.Contains($"Error showing Ad Unit {Rewarded}: NOT_READY - not loaded", rig.Log);
        Assert.Contains("Ad Loaded: " + Rewarded, rig.Log);
    }

    [Fact]
    public void The_game_id_and_placement_names_come_from_the_preferences_when_set()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(AdSettings.GameIdKey, "farm-42");
        preferences.SetString(AdSettings.RewardedPlacementKey, "Desktop_Rewarded");
        // A blank value counts as not set, so the interstitial keeps its default name, as the
        // shows below confirm.
        preferences.SetString(AdSettings.InterstitialPlacementKey, " ");
        var rig = new Rig(preferences);
        var results = new List<bool>();
        rig.Ads.AdsRewardDone += results.Add;

        rig.Ads.OnShowRewardedAd();
        rig.Ads.OnShowInterstitialAd();
        // The default rewarded name no longer belongs to this game once a preference replaces it.
        // Only the Desktop_Rewarded report on the next line may produce a result.
        rig.Ads.OnShowComplete(Rewarded, AdShowResult.Completed);
        rig.Ads.OnShowComplete("Desktop_Rewarded", AdShowResult.Completed);

        Assert.Equal([("farm-42", false)], rig.Service.Initialized);
        Assert.Equal(["Desktop_Rewarded", Interstitial], rig.Service.Shows);
        Assert.Equal([true], results);
    }

    [Fact]
    public void A_handler_that_removes_itself_mid_raise_disturbs_no_one_and_a_handler_removed_earlier_hears_nothing()
    {
        var rig = new Rig();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to refer to itself in order to
        // unsubscribe.
        RewardAdsDone? selfRemoving = null;
        selfRemoving = success =>
        {
            rig.Ads.AdsRewardDone -= selfRemoving!;
            calls.Add("screen:" + success);
        };
        RewardAdsDone closed = success => calls.Add("closed:" + success);
        rig.Ads.AdsRewardDone += selfRemoving;
        rig.Ads.AdsRewardDone += closed;
        rig.Ads.AdsRewardDone += success => calls.Add("last:" + success);

        // a popup closed by its close button has taken its handler away before the result comes
        rig.Ads.AdsRewardDone -= closed;
        rig.Ads.OnShowComplete(Rewarded, AdShowResult.Completed);
        rig.Ads.OnShowComplete(Rewarded, AdShowResult.Skipped);

        // The first report reaches the self-removing handler and the one after it, which must not
        // be skipped because the list changed during the raise. The second report reaches only the
        // last handler, with False for Skipped.
        Assert.Equal(["screen:True", "last:True", "last:False"], calls);
    }

    [Fact]
    public void A_show_that_fails_during_the_call_reaches_the_handler_subscribed_before_it()
    {
        var rig = new Rig();
        // Makes the service fail inside Show, so the result arrives before OnShowRewardedAd has
        // returned. A handler has to be subscribed before the show is requested, or it would miss
        // such an answer.
        rig.Service.AnswerShow = (placement, listener) => listener.OnShowFailure(placement, AdShowError.NotInitialized, "not yet");
        var results = new List<bool>();
        rig.Ads.AdsRewardDone += results.Add;

        rig.Ads.OnShowRewardedAd();

        Assert.Equal([false], results);
        // NotInitialized is one of the errors that do not trigger a reload, even when reported
        // this early.
        Assert.Empty(rig.Service.Loads);
    }

    [Fact]
    public void A_second_wrapper_destroys_itself_and_the_first_keeps_its_subscribers()
    {
        var rig = new Rig();
        var results = new List<bool>();
        rig.Ads.AdsRewardDone += results.Add;

        // a later scene that holds the wrapper too
        rig.Host.Scenes.Register("Later", root => root.AddChild(new GameAds()));
        rig.Host.Scenes.LoadImmediately("Later");
        // Gives the second wrapper frames in which to start, notice the live one and be removed.
        rig.Host.Frames(2);

        Assert.Same(rig.Ads, GameAds.Live);
        Assert.Single(rig.Host.PersistentRoot.FindDescendants<GameAds>());
        // A single entry shows that the duplicate went away without initializing the service a
        // second time.
        Assert.Single(rig.Service.Initialized);
        rig.Ads.OnShowComplete(Rewarded, AdShowResult.Completed);
        Assert.Equal([true], results);
    }

    /// <summary>
    /// Invoking a multicast delegate directly stops at the first exception, so the wrapper has to
    /// call its handlers one by one and catch for each.
    /// </summary>
    [Fact]
    public void A_handler_that_throws_does_not_keep_the_result_from_the_others_nor_stop_the_reload()
    {
        var rig = new Rig();
        var results = new List<bool>();
        // Subscribed first, so that its exception comes before the healthy handler's turn and
        // before the reload.
        rig.Ads.AdsRewardDone += _ => throw new InvalidOperationException("broken screen");
        rig.Ads.AdsRewardDone += results.Add;
        rig.Service.Loads.Clear();

        rig.Ads.OnShowComplete(Rewarded, AdShowResult.Completed);

        Assert.Equal([true], results);
        Assert.Equal([Rewarded], rig.Service.Loads);
        // The exception is not lost: its message must turn up in the log.
        Assert.Contains(rig.Log, l => l.Contains("broken screen"));
    }
}

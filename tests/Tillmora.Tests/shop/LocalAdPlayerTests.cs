/*
 * Plays rewarded ads through GameAds with LocalAdPlayer behind it, on a headless host whose time
 * moves only when a test runs frames or seconds. Rig loads a scene holding GameAds and a game
 * button that fills its canvas, then collects rewards, log lines and game clicks. A test first
 * lets initialisation and loading pass, or deliberately does not, then asks for a show and
 * compares the ordered list of results. True in that list means watched to the end, false means
 * skipped or failed.
 */
using System.Numerics;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Input;
using Tillmora.Engine.UI;
using Tillmora.Shop;

namespace Tillmora.Tests.Shop;

/// <summary>The desktop ad player behind the real wrapper, on the headless host.</summary>
public class LocalAdPlayerTests
{
    private const string Rewarded = AdSettings.DefaultRewardedPlacement;

    private sealed class Rig
    {
        /// <summary>
        /// The order matters: the player goes into the services before the host exists, and Ads and
        /// GameButton are set only by the scene callback during LoadImmediately. Subscribing to
        /// AdsRewardDone therefore has to come last. Log and Results are ready from the start,
        /// since property initialisers run before the constructor body.
        /// </summary>
        public Rig(AdSettings settings)
        {
            Player = new LocalAdPlayer(settings);
            Host = new HeadlessHost(HeadlessHost.CreateServices(ads: Player, log: Log.Add));
            Host.Scenes.Register("Ads", root =>
            {
                Ads = root.AddChild(new GameAds());
                var canvas = root.AddChild(new CanvasNode("Game"));
                GameButton = canvas.AddChild(new ButtonNode("Play"));
                // Stretched over the canvas, so a press that got past the ad card would be counted
                // in GameClicks.
                GameButton.Stretch();
                GameButton.Clicked += () => GameClicks++;
            });
            Host.Scenes.LoadImmediately("Ads");
            Host.Frames();
            Ads.AdsRewardDone += Results.Add;
        }

        public LocalAdPlayer Player { get; }

        public HeadlessHost Host { get; }

        public GameAds Ads { get; private set; } = null!;

        public ButtonNode GameButton { get; private set; } = null!;

        public int GameClicks { get; set; }

        public List<bool> Results { get; } = new();

        public List<string> Log { get; } = new();

        /// <summary>
        /// Counts lines rather than just finding one, so tests can also prove that a message came
        /// once or not at all.
        /// </summary>
        public int Logged(string text) => Log.Count(l => l.Contains(text));
    }

    [Fact]
    public void A_show_covers_the_game_counts_down_and_reports_watched_once_then_the_placement_loads_again()
    {
        var rig = new Rig(new AdSettings { CountdownSeconds = 3 });
        // Initialisation and loading run one after the other, hence the sum; the extra tenth steps
        // past the boundary.
        rig.Host.Seconds(LocalAdPlayer.InitializeDelay + LocalAdPlayer.LoadDelay + 0.1);
        Assert.True(rig.Player.IsLoaded(Rewarded));

        rig.Ads.OnShowRewardedAd();
        Assert.Empty(rig.Results);
        var card = rig.Player.Card;
        Assert.NotNull(card);
        Assert.False(rig.Player.IsLoaded(Rewarded));

        // the card is the front-most canvas and takes the presses meant for the game
        rig.Host.Frames();
        Assert.Same(card, rig.Host.Canvases[^1]);
        rig.Host.Click(new Vector2(rig.Host.ScreenWidth / 2f, rig.Host.ScreenHeight / 2f));
        rig.Host.Frames(2);
        Assert.Equal(0, rig.GameClicks);
        Assert.Equal("Reward in 3 s", card.CountdownText.Text);

        // About half a second of the three is left and the text still says 1, so the remaining
        // time is shown rounded up.
        rig.Host.Seconds(2.5);
        Assert.Empty(rig.Results);
        Assert.Equal("Reward in 1 s", card.CountdownText.Text);

        // Brings the total to over 3.5 seconds, past the countdown of 3, so the card closes by
        // itself and reports true.
        rig.Host.Seconds(1.0);
        Assert.Equal([true], rig.Results);
        Assert.Null(rig.Player.Card);
        Assert.True(card.IsDestroyed);

        rig.Host.Seconds(LocalAdPlayer.LoadDelay + 0.1);
        Assert.True(rig.Player.IsLoaded(Rewarded));
        Assert.Equal([true], rig.Results);
    }

    [Fact]
    public void Closing_the_card_early_reports_skipped_and_so_does_escape()
    {
        var rig = new Rig(new AdSettings { CountdownSeconds = 5 });
        // Long enough for initialisation and the first load; a show before that would fail instead
        // of opening the card.
        rig.Host.Seconds(1.2);

        rig.Ads.OnShowRewardedAd();
        rig.Host.Seconds(1);
        rig.Host.Click(rig.Player.Card!.CloseButton);
        rig.Host.Frames(3);
        Assert.Equal([false], rig.Results);
        Assert.Null(rig.Player.Card);

        // The finished show used up the loaded ad, so a new load must pass before Escape can be
        // tried on a second card.
        rig.Host.Seconds(LocalAdPlayer.LoadDelay + 0.1);
        rig.Ads.OnShowRewardedAd();
        rig.Host.Frames();
        rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        rig.Host.Frames(3);
        Assert.Equal([false, false], rig.Results);
        Assert.Equal(0, rig.GameClicks);
    }

    [Fact]
    public void A_show_of_a_placement_not_loaded_yet_fails_then_the_reload_makes_the_next_one_work()
    {
        var rig = new Rig(new AdSettings { CountdownSeconds = 1 });
        // Stops just after initialisation and well before the load is done, which is the gap this
        // test needs.
        rig.Host.Seconds(LocalAdPlayer.InitializeDelay + 0.05);
        Assert.True(rig.Player.IsInitialized);

        rig.Ads.OnShowRewardedAd();
        // The failure is not reported inside the call; it arrives within the next frames.
        Assert.Empty(rig.Results);
        rig.Host.Frames(2);
        Assert.Equal([false], rig.Results);
        Assert.Equal(1, rig.Logged("NOT_READY"));

        rig.Host.Seconds(LocalAdPlayer.LoadDelay + 0.1);
        rig.Ads.OnShowRewardedAd();
        rig.Host.Seconds(1.2);
        Assert.Equal([false, true], rig.Results);
    }

    [Fact]
    public void Offline_it_fails_as_not_initialised_then_as_without_connection_and_nothing_is_reloaded()
    {
        var rig = new Rig(new AdSettings { Offline = true });

        // asked before initialisation has finished
        rig.Ads.OnShowRewardedAd();
        rig.Host.Frames(2);
        Assert.Equal([false], rig.Results);
        Assert.Equal(1, rig.Logged("NOT_INITIALIZED"));

        // Gives the offline initialisation time to fail, after which the same request is refused
        // for another reason: NO_CONNECTION instead of NOT_INITIALIZED.
        rig.Host.Seconds(2);
        Assert.False(rig.Player.IsInitialized);
        Assert.Equal(1, rig.Logged("initialization failed"));
        rig.Ads.OnShowRewardedAd();
        rig.Host.Frames(2);
        Assert.Equal([false, false], rig.Results);
        Assert.Equal(1, rig.Logged("NO_CONNECTION"));
        Assert.Null(rig.Player.Card);

        // no load was asked for, so none fails over and over
        rig.Host.Seconds(3);
        Assert.Equal(0, rig.Logged("Error loading Ad Unit"));
        Assert.Equal(0, rig.Logged("Ad Loaded"));
    }

    [Fact]
    public void A_second_show_while_the_card_is_up_fails_without_ending_the_first()
    {
        var rig = new Rig(new AdSettings { CountdownSeconds = 2 });
        rig.Host.Seconds(1.2);
        rig.Ads.OnShowRewardedAd();
        rig.Ads.OnShowRewardedAd();
        rig.Host.Frames(2);
        // This false belongs to the second request; the first has not answered yet, as its card is
        // still up.
        Assert.Equal([false], rig.Results);
        Assert.NotNull(rig.Player.Card);

        // With the two frames already run, this passes the 2 second countdown, so the first show
        // still ends with true.
        rig.Host.Seconds(2.1);
        Assert.Equal([false, true], rig.Results);
    }
}

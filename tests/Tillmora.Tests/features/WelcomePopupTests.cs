/*
 * Builds a farm whose save looks as if the player left some time ago, then checks what the
 * welcome-back popup offers, pays and reports. Rig works in a fixed order: it writes the save
 * rows, asks the farm scene for the popup, waits until the popup may open, and only then reads the
 * coin balance that Paid is measured from. The tests click buttons and run host time forward, so
 * their waits must outlast the ad player's delays and countdown. The time-away text is tested
 * without a rig, because it depends on nothing but a number of seconds.
 */
using Tillmora.Catalogue;
using Tillmora.Engine.Hosting;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Welcome;
using Tillmora.Save;
using Tillmora.Services;
using Tillmora.Shop;
using Tillmora.Tests.Farm;

namespace Tillmora.Tests.Features;

/// <summary>The welcome-back offer over real plots, with the real ad wrapper and the desktop ad player.</summary>
public class WelcomePopupTests
{
    // plot#2 of the home farm: 24 coins every 4-second cycle; automated, an hour away is 900 cycles
    private const double HourOfTomatoes = 900 * 24;
    /// <summary>
    /// Handed to the ad player and also used in the waits below, so the two stay in step when this
    /// changes.
    /// </summary>
    private const float Countdown = 2f;

    private sealed class Rig : IDisposable
    {
        public Rig(bool played = true, double awaySeconds = 3600, bool idlePet = false, bool offline = false)
        {
            Player = new LocalAdPlayer(new AdSettings { CountdownSeconds = Countdown, Offline = offline });
            Farm = new FarmRig(
                game =>
                {
                    // A game time of 0 marks a farm that was never played, which must get no offer
                    // even with an hour of earnings on its plot.
                    game.dBAreaGameData.GameTimeUTC = played ? game.CurrentTime() : 0;
                    game.gameDB.UpdateDB(game.dBAreaGameData);
                    // With zero seconds away no plot is planted at all, so that case has nothing
                    // that could earn.
                    if (awaySeconds > 0)
                    {
                        // Backdates the plot's timer: the saved time is turned into a date, moved
                        // back by the time away and turned into its saved form again.
                        var timer = SaveTime.ToSave(SaveTime.FromSave(game.CurrentTime()).AddSeconds(-awaySeconds));
                        FarmRig.SavePlanted(game, "plot#2", "#tomato", (int)PlantGroup.Tree, timer, auto: true);
                    }

                    if (idlePet)
                    {
                        var pet = game.GetDBPetInfo("#sadie");
                        pet.Unlocked = true;
                        game.UpdatePetInfo(pet);
                    }

                    var root = game.Host!.SceneRoot!;
                    root.AddChild(new GameAds());
                    root.AddChild(new AnalyticsService());
                },
                ads: Player);

            // the farm screen offers the earnings at the end of its first frame, and the offer opens once
            // the screen has been calm for a moment
            Farm.Scene.StartRoutine(Farm.Scene.OpenWelcomePopup());
            Host.Seconds(Tillmora.Ui.ScreenAttention.CalmSeconds + 0.1);
            // Read once the popup has had time to open, so Paid holds only what the popup itself
            // pays out.
            CoinsBefore = Farm.Game.GetCurrentSC();
        }

        public FarmRig Farm { get; }

        public LocalAdPlayer Player { get; }

        public HeadlessHost Host => Farm.F.Host;

        public double CoinsBefore { get; }

        /// <summary>
        /// Searches the scene on each call and gives null when no popup is open, so a test that
        /// closes the popup must keep its own reference to it.
        /// </summary>
        public WelcomePopup? Popup => Farm.Scene.UIRoot.FindDescendant<WelcomePopup>();

        public double Paid => Farm.Game.GetCurrentSC() - CoinsBefore;

        public List<string> Events => ((RecordingAnalytics)Host.Services.Analytics).Events.Select(e => e.Name).ToList();

        public void Dispose() => Farm.Dispose();
    }

    /// <summary>
    /// 3600 seconds make 900 cycles of 4 seconds, so 900 * 24 = 21600 coins, and the idle pet
    /// raises that five times to 108000. Two seconds away is less than one cycle and earns nothing.
    /// </summary>
    public static TheoryData<bool, double, bool, double> Offers => new()
    {
        // played before, seconds away, idle pet unlocked -> sum offered (0: no popup)
        { true, 3600, false, HourOfTomatoes },
        { true, 3600, true, 5 * HourOfTomatoes },
        { false, 3600, false, 0 },
        { true, 0, false, 0 },
        { true, 2, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_offer_appears_only_for_a_farm_played_before_that_earned_something_and_shows_the_sum_and_time_away(bool played, double away, bool idlePet, double offered)
    {
        using var rig = new Rig(played, away, idlePet);
        var popup = rig.Popup;

        Assert.Equal(offered > 0, popup is not null);
        if (popup is null)
        {
            return;
        }

        Assert.Equal(offered, popup.coinsAmount);
        Assert.Equal(Tillmora.Core.GameBase.NumberFormatted(offered), popup.timeText.Text);
        // One fixed text is enough because the rows that offer something are both 3600 seconds
        // away.
        Assert.Equal("You were away for 1 h 00 min", popup.awayText.Text);
        Assert.Equal(0, rig.Farm.Scene.totalProfitIdle);
        Assert.Single(rig.Farm.Scene.CurrentPopups);
    }

    [Theory]
    [InlineData("close", 1, "CloseWelcomeBack")]
    [InlineData("watch", 2, "DoubleComebackCoin")]
    [InlineData("skip", 1, "DoubleComebackCoin")]
    [InlineData("close during the ad", 1, "DoubleComebackCoin CloseWelcomeBack")]
    [InlineData("offline", 1, "DoubleComebackCoin")]
    public void Each_ending_pays_the_sum_the_right_number_of_times_and_closes(string ending, double times, string analyticsEvents)
    {
        using var rig = new Rig(offline: ending == "offline");
        // Lets the ad player get through its start and load delays, so an ad can be ready before
        // the double button is clicked.
        rig.Host.Seconds(LocalAdPlayer.InitializeDelay + LocalAdPlayer.LoadDelay + 0.1);
        var popup = rig.Popup!;
        var offered = popup.coinsAmount;
        Assert.Equal(HourOfTomatoes, offered);

        if (ending == "close")
        {
            rig.Host.Click(popup.closeButton!);
            rig.Host.Seconds(0.3);
        }
        else
        {
            rig.Host.Click(popup.doubleButton);
            rig.Host.Seconds(0.3);
            switch (ending)
            {
                case "watch":
                    Assert.NotNull(rig.Player.Card);
                    Assert.False(popup.particle.ActiveSelf);
                    // The card is still counting down here, so no coins may have moved yet, not
                    // even the single sum.
                    Assert.Equal(0, rig.Paid);
                    rig.Host.Seconds(Countdown + 0.2);
                    break;
                case "skip":
                    rig.Host.Click(rig.Player.Card!.CloseButton);
                    rig.Host.Seconds(0.2);
                    break;
                case "close during the ad":
                    // Escape reaches the popup's close button while the card still counts down
                    popup.OnCloseButtonPressed();
                    rig.Host.Seconds(Countdown + 0.2);
                    Assert.Null(rig.Player.Card);
                    break;
            }
        }

        // nothing more comes later: not a second payment, not a result for a popup that is gone
        rig.Host.Seconds(2);
        // Watching to the end pays 2 * 21600 = 43200; the other endings pay 21600 once.
        Assert.Equal(times * offered, rig.Paid);
        Assert.True(popup.IsDestroyed);
        Assert.Empty(rig.Farm.Scene.CurrentPopups);
        Assert.Empty(GameAds.Live!.RewardSubscribers);
        // Compares order as well as names: closing during the ad must report the doubling first
        // and the close second.
        Assert.Equal(analyticsEvents.Split(' '), rig.Events.Where(e => e.Contains("Welcome") || e.Contains("Comeback")));

        // the coins are in the save once the cached row has been written
        rig.Host.Seconds(1.2);
        Assert.Equal(rig.Farm.Game.GetCurrentSC(), rig.Farm.Game.gameDB.GetGameData(rig.Farm.Game.country)!.CurrentSC);
    }

    /// <summary>
    /// Smaller units are cut off, not rounded: 3599 seconds read as 59 min, and the last 30 seconds
    /// of 2 h 05 min are dropped. A negative time, as after a clock set back, reads like a very
    /// short one.
    /// </summary>
    [Theory]
    [InlineData(59, "less than a minute")]
    [InlineData(61, "1 min")]
    [InlineData(3599, "59 min")]
    [InlineData(2 * 3600 + 5 * 60 + 30, "2 h 05 min")]
    [InlineData(3 * 86400 + 7 * 3600, "3 d 7 h")]
    [InlineData(-30, "less than a minute")]
    public void Time_away_reads_in_the_largest_sensible_units(double seconds, string text) =>
        Assert.Equal(text, WelcomePopup.AwayText(seconds));
}

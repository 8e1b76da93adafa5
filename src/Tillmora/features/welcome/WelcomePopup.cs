using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Welcome;

/// <summary>
/// The welcome-back offer: what the farm produced while the game was closed, and how long that was.
/// Closing takes the coins; the double button plays a rewarded ad and, when it is watched to the end,
/// pays twice the sum and counts for the daily comeback goal. The sum is taken from the farm once, when
/// the popup is made, so it can never be paid twice over.
/// </summary>
public class WelcomePopup : Popup, IWelcomePopup
{
    public const string Path = BaseScreen.WelcomePopupPath;

    public static readonly Color PanelColour = PopupFrame.PanelColour;
    public static readonly Color Ink = PopupFrame.InkColour;

    public readonly PopupFrame frame;

    /// <summary>The sum offered, as the amount formatter writes it.</summary>
    public readonly TextNode timeText;

    /// <summary>How long the player was away.</summary>
    public readonly TextNode awayText;

    /// <summary>Sparkles around the coins, hidden while an ad runs.</summary>
    public readonly ParticleEmitter particle;

    public readonly AnimatedButton doubleButton;
    public readonly AnimatedButton collectButton;

    /// <summary>The sum taken over from the farm's idle total.</summary>
    public double coinsAmount;

    private readonly RewardedAd ad;
    private bool paid;

    public WelcomePopup()
        : base("WelcomePopup")
    {
        frame = PopupFrame.Build(this, new Vector2(900, 980), "Welcome back!");
        var panel = frame.Panel;
        awayText = PopupFrame.AddText(panel, "AwayText", "", 46, new Vector2(0, 310), new Vector2(800, 80), Ink);
        PopupFrame.AddText(panel, "Message", "While you were away your farm earned", 42, new Vector2(0, 210), new Vector2(800, 110), Ink).Wrap = true;

        particle = AddTo(panel, new ParticleEmitter("Particle", capacity: 40, seed: 7)
        {
            Picture = UiPictures.Coin,
            Rate = 8f,
            Direction = 90f,
            Spread = 160f,
            SpeedMin = 60f,
            SpeedMax = 160f,
            Gravity = new Vector2(0, -80f),
            Lifetime = 1.4f,
            StartSize = 36f,
            EndSize = 12f,
            Spin = 120f,
        }, new Vector2(0, 50), new Vector2(360, 40));
        particle.Play();
        AddTo(panel, new ImageNode("CoinIcon", UiPictures.Coin) { RaycastTarget = false, PreserveAspect = true }, new Vector2(-230, 50), new Vector2(150, 150));
        timeText = AddTo(panel, new TextNode("timeText", "0", 110) { Color = Color.FromHex("#F7C531"), Align = TextAlign.Left }, new Vector2(80, 50), new Vector2(460, 150));

        doubleButton = PopupFrame.AddButton(panel, "DoubleButton", UiPictures.ButtonGreen, "Watch an ad: x2", new Vector2(0, -160), new Vector2(640, 170));
        doubleButton.onClick += OnDoublePressed;

        collectButton = PopupFrame.AddButton(panel, "CollectButton", UiPictures.ButtonBlue, "Collect", new Vector2(0, -350), new Vector2(460, 140));
        collectButton.onClick += OnCloseButtonPressed;

        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
        ad = new RewardedAd(RewardDone);
    }

    /// <summary>Whether a rewarded ad was asked for and its result has not come yet.</summary>
    public bool WaitingForAd => ad.Waiting;

    /// <summary>Takes over the farm's idle total (which goes back to 0) and shows it with the time away.</summary>
    public void UpdateDeltaTime()
    {
        var context = GameContext.Of(this);
        var farm = context?.Farm;
        coinsAmount = farm?.TakeIdleProfit() ?? 0;
        timeText.Text = GameBase.NumberFormatted(coinsAmount);

        var game = context?.Game;
        var last = context?.Module<WelcomeModule>()?.LastPlayedTime ?? 0;
        awayText.Text = game is null || last == 0 ? "" : "You were away for " + AwayText(Plot.SecondsBetween(last, game.CurrentTime()));
    }

    /// <summary>The double button: plays a rewarded ad for twice the coins.</summary>
    public void OnDoublePressed()
    {
        if (ad.Waiting || paid || IsClosing)
        {
            return;
        }

        OnAdsReward();
        AnalyticsService.Live?.LogDoubleComebackCoin();
    }

    public void OnAdsReward()
    {
        particle.SetActive(false);
        doubleButton.Interactable = false;
        ad.Show();
    }

    /// <summary>
    /// The ad's result. On success the coins are paid twice and the comeback goal counts. An ad that did
    /// not play to the end still pays the offered sum once: a skipped or failed ad must not lose the
    /// player's earnings. The popup closes in every case.
    /// </summary>
    public void RewardDone(bool success)
    {
        particle.SetActive(true);
        ad.Cancel();
        if (IsClosing)
        {
            return;
        }

        if (success && Pay(coinsAmount * 2))
        {
            GameContext.Of(this)?.Game?.CheckDailyGoal(GoalType.DailyComeback, 1, 0);
        }
        else
        {
            Pay(coinsAmount);
        }

        Close();
    }

    /// <summary>
    /// The close button: takes the coins once and lets go of an ad result still to come, so a result
    /// that arrives after the popup has gone reaches nothing.
    /// </summary>
    public void OnCloseButtonPressed()
    {
        if (IsClosing)
        {
            return;
        }

        Pay(coinsAmount);
        RewardDone(false);
        AnalyticsService.Live?.LogCloseWelcomeBack();
    }

    protected override void OnDestroy()
    {
        ad.Cancel();
        base.OnDestroy();
    }

    /// <summary>"3 min", "2 h 05 min", "4 d 7 h"; under a minute is "less than a minute".</summary>
    public static string AwayText(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 60)
        {
            return "less than a minute";
        }

        var span = TimeSpan.FromSeconds(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds - 1));
        var culture = CultureInfo.InvariantCulture;
        if (span.TotalDays >= 1)
        {
            return string.Format(culture, "{0} d {1} h", (long)span.TotalDays, span.Hours);
        }

        return span.TotalHours >= 1
            ? string.Format(culture, "{0} h {1:00} min", span.Hours, span.Minutes)
            : string.Format(culture, "{0} min", span.Minutes);
    }

    private bool Pay(double amount)
    {
        if (paid)
        {
            return false;
        }

        paid = true;
        if (amount > 0 && GameContext.Of(this)?.Game is { IsLive: true } game)
        {
            game.UpdateSC(amount);
        }

        return true;
    }
}

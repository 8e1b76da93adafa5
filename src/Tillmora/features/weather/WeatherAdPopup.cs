using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>
/// A weather popup that starts its boost for a watched rewarded ad: its button asks for the ad, the
/// ad's result closes the popup, and only an ad watched to the end starts the boost. A skipped or failed
/// ad, or the close button, changes nothing (there is no smaller reward to give instead).
/// </summary>
public abstract class WeatherAdPopup : Popup
{
    public static readonly Vector2 PanelSize = new(900, 900);

    /// <summary>Where the ad button and the countdown sit from the screen's centre.</summary>
    public static readonly Vector2 AdButtonOffset = new(0, -240);

    public static readonly Vector2 TimerOffset = new(0, -40);

    public readonly PopupFrame frame;
    public readonly AnimatedButton doubleButton;
    public readonly TextNode message;

    private readonly RewardedAd ad;

    private readonly string guideTarget;

    protected WeatherAdPopup(string name, string title, string icon, string text, string buttonLabel, string guideTarget)
        : base(name)
    {
        this.guideTarget = guideTarget;
        frame = PopupFrame.Build(this, PanelSize, title);
        var panel = frame.Panel;
        AddTo(panel, new ImageNode("Icon", icon) { RaycastTarget = false, PreserveAspect = true }, new Vector2(0, 230), new Vector2(200, 200));
        message = PopupFrame.AddText(panel, "Message", text, 40f, new Vector2(0, 70), new Vector2(780, 130), PopupFrame.InkColour);
        message.Wrap = true;
        doubleButton = PopupFrame.AddButton(panel, "DoubleButton", UiPictures.ButtonGreen, buttonLabel, AdButtonOffset, new Vector2(620, 160));
        doubleButton.onClick += OnDoublePressed;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
        ad = new RewardedAd(RewardDone);
    }

    protected override void Start()
    {
        // the guide may point at the ad button while it takes a press
        if (Host is { } host)
        {
            GuideTargets.Of(host).Add(guideTarget, this, () => doubleButton.Interactable ? doubleButton : null);
        }

        base.Start();
    }

    /// <summary>Whether a rewarded ad was asked for and its result has not come yet.</summary>
    public bool WaitingForAd => ad.Waiting;

    /// <summary>The ad button.</summary>
    public void OnDoublePressed()
    {
        if (ad.Waiting || IsClosing)
        {
            return;
        }

        LogUse();
        OnAdsReward();
    }

    /// <summary>Asks for the rewarded ad, listening for its result first.</summary>
    public void OnAdsReward()
    {
        doubleButton.Interactable = false;
        ad.Show();
    }

    /// <summary>The ad's result: the boost starts only for a watched ad; the popup closes either way.</summary>
    public void RewardDone(bool success)
    {
        ad.Cancel();
        if (IsClosing)
        {
            return;
        }

        if (success && GameContext.Of(this)?.Game is { IsLive: true } game)
        {
            Grant(game);
        }

        Close();
    }

    public void OnCloseButtonPressed() => RewardDone(false);

    /// <summary>Starts the boost.</summary>
    protected abstract void Grant(GameBase game);

    /// <summary>Sends the analytics event of the boost.</summary>
    protected abstract void LogUse();

    protected override void OnDestroy()
    {
        ad.Cancel();
        base.OnDestroy();
    }
}

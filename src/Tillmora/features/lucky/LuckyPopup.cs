using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.Rewards;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Lucky;

/// <summary>
/// The lucky wheel: once every 2 hours a watched advertisement spins it. The prize is drawn before the
/// wheel moves; the wheel then slows down to stop on it and the prize shows. The prize is paid when the
/// popup closes, and the spin is spent in the same write of the save: a game closed by the player pays
/// it then, a game killed before it pays neither the prize nor spends the spin.
/// </summary>
public class LuckyPopup : Popup
{
    public const string Path = Ui.NotificationWidget.LuckyPopupPath;

    /// <summary>The spin button's text once a spin is ready (room is left for the ad icon before it).</summary>
    public const string SpinText = "     Spin";

    /// <summary>Degrees left to turn at which the wheel counts as stopped and shows its prize.</summary>
    public const float StopDegrees = 3.5f;

    /// <summary>The share of the degrees left that the wheel turns in a second: it slows down smoothly.</summary>
    public const float Slowing = 0.5f;

    public const float WheelRadius = 380f;

    public static readonly Vector2 PanelSize = new(960, 1400);

    /// <summary>Where the wheel's centre sits, from the popup's centre.</summary>
    public static readonly Vector2 WheelOffset = new(0, 110);

    /// <summary>Where the spin button sits, from the popup's centre.</summary>
    public static readonly Vector2 SpinOffset = new(0, -450);

    /// <summary>Where the frame's close button sits, from the popup's centre.</summary>
    public static Vector2 CloseOffset => (PanelSize / 2) - new Vector2(70, 70);

    public readonly PopupFrame frame;

    /// <summary>The turning wheel; its segments are its children.</summary>
    public readonly ImageNode wheel;

    public readonly LuckyItem[] wheelItems = new LuckyItem[LuckySpin.Segments];
    public readonly LuckyEarned luckyEarned;
    public readonly TextNode title;
    public readonly TextNode description;
    public readonly TextNode luckyCountdown;

    /// <summary>The spin button, its ad icon, and its two looks: entry 0 waiting, entry 1 ready.</summary>
    public readonly AnimatedButton buttonImg;

    public readonly ImageNode buttonIcon;
    public readonly string[] buttonSprites = [UiPictures.ButtonGrey, UiPictures.ButtonGreen];

    /// <summary>Degrees the wheel still has to turn.</summary>
    public float rotationAngle;

    /// <summary>Whether the wheel has been spun in this popup.</summary>
    public bool isSpined;

    /// <summary>The segment drawn, 1 to 8, or −1 while no prize is waiting to be paid.</summary>
    public int luckyIndex = -1;

    public WheelData? luckyData;
    public bool playStopSound = true;

    /// <summary>Whether the countdown runs, and the seconds since it was last shown.</summary>
    public bool updatecd;

    public float time;

    private readonly RewardedAd ad;
    private long spinTime;

    public LuckyPopup()
        : base("LuckyPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Lucky spin");
        title = frame.Title;
        var panel = frame.Panel;
        description = PopupFrame.AddText(panel, "Description", "", 42, new Vector2(0, 600), new Vector2(860, 70), PopupFrame.InkColour);

        wheel = AddTo(panel, new ImageNode("Wheel", LuckyPictures.Wheel) { RaycastTarget = false }, WheelOffset, new Vector2(2 * WheelRadius, 2 * WheelRadius));
        for (var k = 1; k <= wheelItems.Length; k++)
        {
            var item = wheel.AddChild(new LuckyItem("Segment" + k));

            // segment k lies clockwise from the top: the pointer shows it while the wheel's angle is 45(k-1) to 45k
            item.PlaceOnWheel(90f + (LuckySpin.SegmentDegrees / 2) - (LuckySpin.SegmentDegrees * (k - 1)) - LuckySpin.SegmentDegrees, WheelRadius * 0.66f);
            wheelItems[k - 1] = item;
        }

        AddTo(panel, new ImageNode("Pointer", LuckyPictures.Pointer) { PreserveAspect = true, RaycastTarget = false }, WheelOffset + new Vector2(0, WheelRadius + 10), new Vector2(110, 140));

        luckyEarned = AddTo(panel, new LuckyEarned(), WheelOffset, LuckyEarned.PanelSize);
        luckyEarned.SetActive(false);

        buttonImg = panel.AddChild(new AnimatedButton("SpinButton", buttonSprites[1]));
        buttonImg.Place(new Vector2(0.5f, 0.5f), SpinOffset, new Vector2(560, 160));
        luckyCountdown = buttonImg.AddChild(new TextNode("Countdown", SpinText, 60f));
        luckyCountdown.Stretch(20, 10, 20, 10);
        buttonIcon = buttonImg.AddChild(new ImageNode("AdIcon", RewardPictures.AdIcon) { PreserveAspect = true, RaycastTarget = false });
        buttonIcon.Place(new Vector2(0.5f, 0.5f), new Vector2(-110, 0), new Vector2(90, 90));
        buttonImg.onClick += OnSpinPressed;

        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
        ad = new RewardedAd(RewardDone);
    }

    /// <summary>The wheel's angle in degrees, 0 to 360; the pointer shows segment k from 45(k − 1) to 45k.</summary>
    public float WheelAngle => ((wheel.LocalRotation % 360f) + 360f) % 360f;

    /// <summary>Whether a rewarded ad was asked for and its result has not come yet.</summary>
    public bool WaitingForAd => ad.Waiting;

    protected override void Start()
    {
        base.Start();
        if (Host is { } host)
        {
            host.Quitting += OnQuitting;
        }

        rotationAngle = 0;
        luckyIndex = -1;
        playStopSound = true;
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        luckyData = game.Catalogue.GameData.wheelData;
        if (luckyData.Title.Length > 0)
        {
            title.Text = luckyData.Title;
        }

        description.Text = luckyData.Description;
        for (var i = wheelItems.Length - 1; i >= 0; i--)
        {
            var item = wheelItems[i];
            if (i >= luckyData.Data.Count)
            {
                item.SetActive(false);
                continue;
            }

            var segment = luckyData.Data[i];
            item.title.Text = segment.Title;
            item.amount.Text = DailyRewards.AmountText(segment.Type, segment.Amount);
            if (segment.Icon.Length > 0)
            {
                item.icon.Picture = segment.Icon;
            }
        }

        if (!LuckySpin.Ready(game.GetDBGameData().LastTimeUsedLuckySpinOffer, game.CurrentTime()))
        {
            EnterWaiting();
        }
        else
        {
            ShowReady();
        }
    }

    protected override void Update(float deltaTime)
    {
        if (updatecd)
        {
            time += deltaTime;
            if (time > 1f)
            {
                time = 0;
                RefreshCountdown();
            }
        }

        if (rotationAngle > 0)
        {
            var step = rotationAngle * Slowing * deltaTime;

            // the last hundredth of a degree is turned at once instead of for ever more slowly
            if (rotationAngle - step < 0.01f)
            {
                step = rotationAngle;
            }

            wheel.LocalRotation = WheelAngle - step;
            rotationAngle -= step;
            if (rotationAngle <= StopDegrees && !playStopSound)
            {
                playStopSound = true;
                FarmSound.PlaySoundFx(GameSounds.WheelStop);
                if (luckyIndex > 0 && luckyData is not null)
                {
                    luckyEarned.SetInfo(luckyIndex, luckyData);
                }
            }
        }
    }

    /// <summary>The spin button: a rewarded ad pays for the spin, once per popup and once every 2 hours.</summary>
    public void OnSpinPressed()
    {
        if (isSpined || ad.Waiting || IsClosing || GameContext.Of(this)?.Game is not { IsLive: true } game
            || !LuckySpin.Ready(game.GetDBGameData().LastTimeUsedLuckySpinOffer, game.CurrentTime()))
        {
            return;
        }

        OnAdsReward();
    }

    public void OnAdsReward()
    {
        buttonImg.Interactable = false;
        ad.Show();
    }

    /// <summary>The ad's result: watched to the end it spins the wheel; otherwise nothing is spun and nothing spent.</summary>
    public void RewardDone(bool success)
    {
        ad.Cancel();
        if (IsClosing || isSpined)
        {
            return;
        }

        if (success)
        {
            OnSpin();
        }
        else
        {
            ShowReady();
        }
    }

    /// <summary>
    /// Draws the prize with the game's random source and sets the wheel turning to stop on it. The spin is
    /// written to the save together with its prize, when the prize is paid.
    /// </summary>
    public void OnSpin()
    {
        if (isSpined || luckyData is null || GameContext.Of(this) is not { Game: { IsLive: true } game } context
            || !LuckySpin.Ready(game.GetDBGameData().LastTimeUsedLuckySpinOffer, game.CurrentTime()))
        {
            return;
        }

        var random = context.Random;
        luckyIndex = LuckySpin.Draw(luckyData.Data, random);
        rotationAngle = LuckySpin.TurnFor(luckyIndex, random);
        isSpined = true;
        playStopSound = false;
        spinTime = game.CurrentTime();
        FarmSound.PlaySoundFx(GameSounds.WheelSpinning);
        EnterWaiting();
        game.OnPushNotification(NotificationType.LuckySpin, 0, 0);
    }

    /// <summary>Pays the prize drawn, if one waits, and spends the spin: when the popup closes, or the game does.</summary>
    public void OnSpinReward()
    {
        if (luckyIndex == -1)
        {
            return;
        }

        var k = luckyIndex;
        luckyIndex = -1;
        if (GameContext.Of(this) is { Game: { IsLive: true } game } context)
        {
            LuckySpin.PayPrize(game, context.Farm, k, spinTime, context.Random);
        }
    }

    /// <summary>The close button: lets go of an ad result still to come and closes, which pays a prize drawn.</summary>
    public void OnCloseButtonPressed()
    {
        ad.Cancel();
        Close();
    }

    public override void Close()
    {
        if (IsClosing)
        {
            return;
        }

        OnSpinReward();
        base.Close();
    }

    protected override void OnDestroy()
    {
        ad.Cancel();
        if (Host is { } host)
        {
            host.Quitting -= OnQuitting;
        }

        // the screen going away with the popup still open (a scene change) closes it too
        OnSpinReward();
        base.OnDestroy();
    }

    private void OnQuitting() => OnSpinReward();

    private void EnterWaiting()
    {
        updatecd = true;
        time = 1f;
        buttonIcon.SetActive(false);
        buttonImg.Picture = buttonSprites[0];
        buttonImg.Interactable = false;
        RefreshCountdown();
    }

    private void ShowReady()
    {
        // a popup spins once: after its own spin the button keeps its waiting look, since it cannot act
        updatecd = false;
        buttonIcon.SetActive(!isSpined);
        buttonImg.Picture = buttonSprites[isSpined ? 0 : 1];
        buttonImg.Interactable = !isSpined;
        luckyCountdown.Text = SpinText;
    }

    private void RefreshCountdown()
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        var last = isSpined ? spinTime : game.GetDBGameData().LastTimeUsedLuckySpinOffer;
        var remaining = LuckySpin.Remaining(last, game.CurrentTime());
        if (remaining > 0)
        {
            var left = TimeSpan.FromSeconds(Math.Ceiling(remaining));
            luckyCountdown.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
            return;
        }

        ShowReady();
    }
}

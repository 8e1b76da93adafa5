using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Rewards;

/// <summary>
/// The daily reward calendar: the seven days of the current week with a check on each day taken, and
/// today's reward, taken plainly or doubled for a watched advertisement. An advertisement that does not
/// play to the end still pays the plain reward once. Once taken, the popup closes by itself.
/// </summary>
public class RewardPopup : Popup
{
    public const string Path = NotificationWidget.RewardPopupPath;

    public const float ClosingSeconds = 1.5f;

    public static readonly Vector2 PanelSize = new(960, 1420);

    /// <summary>Where the doubled claim button sits, from the popup's centre.</summary>
    public static readonly Vector2 ClaimX2Offset = new(0, -420);

    /// <summary>Where the plain claim button sits, from the popup's centre.</summary>
    public static readonly Vector2 ClaimOffset = new(0, -590);

    public readonly PopupFrame frame;
    public readonly TextNode description;

    /// <summary>The seven days of the week shown.</summary>
    public readonly RewardItem[] rewardDays = new RewardItem[DailyRewards.WeekDays];

    /// <summary>Today's reward: its amount, its picture (with a child "Crop") and the stamp once taken.</summary>
    public readonly TextNode quantityTxt;

    public readonly ImageNode rewardIcon;
    public readonly ImageNode rewardCrop;
    public readonly ImageNode claimedIcon;

    /// <summary>Entry 0 the plain claim, entry 1 the doubled claim.</summary>
    public readonly AnimatedButton[] claimButtons;

    /// <summary>The crop picture of a card day of the week, before it is known which crop it gives.</summary>
    public string cropIconDefault = RewardPictures.CropDefault;

    public RewardData? rewardData;

    /// <summary>Today's calendar day, 0 to 27.</summary>
    public int itemIndex;

    private readonly RewardedAd ad;
    private bool claimed;

    public RewardPopup()
        : base("RewardPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Daily rewards");
        var panel = frame.Panel;
        description = PopupFrame.AddText(panel, "Description", "", 42, new Vector2(0, 560), new Vector2(840, 70), PopupFrame.InkColour);

        var step = RewardItem.CellSize.X + 15;
        for (var i = 0; i < rewardDays.Length; i++)
        {
            // four days on the first row, three on the second
            var row = i < 4 ? 0 : 1;
            var inRow = row == 0 ? i : i - 4;
            var across = row == 0 ? 4 : 3;
            var x = (inRow - ((across - 1) / 2f)) * step;
            rewardDays[i] = AddTo(panel, new RewardItem("Day" + (i + 1)), new Vector2(x, 370 - (row * 250)), RewardItem.CellSize);
        }

        PopupFrame.AddText(panel, "TodayLabel", "Today's reward", 46, new Vector2(0, -40), new Vector2(700, 70), PopupFrame.InkColour);
        rewardIcon = AddTo(panel, new ImageNode("RewardIcon") { PreserveAspect = true, RaycastTarget = false }, new Vector2(-150, -190), new Vector2(200, 200));
        rewardCrop = rewardIcon.AddChild(new ImageNode("Crop") { PreserveAspect = true, RaycastTarget = false });
        rewardCrop.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(100, 100));
        rewardCrop.SetActive(false);
        quantityTxt = AddTo(panel, new TextNode("Quantity", "", 84) { Color = Color.FromHex("#F7C531"), Align = TextAlign.Left }, new Vector2(130, -190), new Vector2(400, 130));
        claimedIcon = AddTo(panel, new ImageNode("Claimed", RewardPictures.Claimed) { PreserveAspect = true, RaycastTarget = false }, new Vector2(-150, -190), new Vector2(230, 230));
        claimedIcon.SetActive(false);

        var doubled = PopupFrame.AddButton(panel, "ClaimX2Button", UiPictures.ButtonGreen, "   Watch an ad: x2", ClaimX2Offset, new Vector2(680, 150));
        var adIcon = doubled.AddChild(new ImageNode("AdIcon", RewardPictures.AdIcon) { PreserveAspect = true, RaycastTarget = false });
        adIcon.Place(new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(90, 90));
        var plain = PopupFrame.AddButton(panel, "ClaimButton", UiPictures.ButtonBlue, "Claim", ClaimOffset, new Vector2(460, 130));
        claimButtons = [plain, doubled];
        plain.onClick += OnClaimPressed;
        doubled.onClick += OnClaimX2Pressed;

        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
        ad = new RewardedAd(RewardDone);
    }

    /// <summary>Whether a rewarded ad was asked for and its result has not come yet.</summary>
    public bool WaitingForAd => ad.Waiting;

    /// <summary>Whether today's reward has been taken in this popup.</summary>
    public bool Claimed => claimed;

    protected override void Start()
    {
        base.Start();
        ShowCalendar();
    }

    /// <summary>Fills the week and today's reward from the save: where today falls in the calendar, and what was taken.</summary>
    public void ShowCalendar()
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        rewardData = game.Catalogue.GameData.rewardData;
        var player = game.GetDBGameData();
        var now = game.CurrentTime();
        var position = DailyRewards.Position(player.FirstDateOpenGame, now);
        if (rewardData.Title.Length > 0)
        {
            frame.Title.Text = rewardData.Title;
        }

        description.Text = rewardData.Description;
        DailyRewards.OnSetDayCompleted(game, position);
        var marks = DailyRewards.Marks(player);
        for (var i = 0; i < rewardDays.Length; i++)
        {
            var entry = rewardData.Data[position.FirstDayOfWeek + i];
            var cell = rewardDays[i];
            cell.title.Text = entry.Title;
            cell.icon.Picture = entry.Icon;
            cell.crop.Picture = cropIconDefault;
            cell.crop.SetActive(entry.Type == RewardType.CardReward);
            cell.SetToday(i == position.Cell);
            cell.ConfigItem(marks[i] == '1');
        }

        itemIndex = position.Day;
        var today = rewardData.Data[itemIndex];
        quantityTxt.Text = DailyRewards.QuantityText(today, player.DailyRewardCard, rewardData.Cards.Count);
        rewardIcon.Picture = today.Icon;
        rewardCrop.SetActive(false);
        if (today.Type == RewardType.CardReward && game.Catalogue.GetPlantInfo(DailyRewards.CardCrop(game.Catalogue.GameData, player.DailyRewardCard)) is { } plant)
        {
            rewardCrop.Picture = plant.CropIcon;
            rewardCrop.SetActive(true);
        }

        if (DailyRewards.TakenToday(player, now))
        {
            ShowClaimed();
        }
    }

    /// <summary>The plain claim: takes today's reward once.</summary>
    public void OnClaimPressed()
    {
        if (ad.Waiting || claimed || IsClosing)
        {
            return;
        }

        claimButtons[1].SetActive(false);
        TakeReward(1);
    }

    /// <summary>The doubled claim: plays a rewarded ad while today's reward is still to take.</summary>
    public void OnClaimX2Pressed()
    {
        if (ad.Waiting || claimed || IsClosing || GameContext.Of(this)?.Game is not { IsLive: true } game
            || DailyRewards.TakenToday(game.GetDBGameData(), game.CurrentTime()))
        {
            return;
        }

        OnAdsReward();
    }

    public void OnAdsReward()
    {
        foreach (var button in claimButtons)
        {
            button.Interactable = false;
        }

        ad.Show();
    }

    /// <summary>
    /// The ad's result: watched to the end it takes today's reward doubled; skipped or failed it takes the
    /// plain reward, once, so the player who tried is never left with less than the plain claim.
    /// </summary>
    public void RewardDone(bool success)
    {
        ad.Cancel();
        if (IsClosing || claimed)
        {
            return;
        }

        claimButtons[0].SetActive(false);
        TakeReward(success ? 2 : 1);
    }

    /// <summary>The close button: lets go of an ad result still to come and closes; today's reward stays to take.</summary>
    public void OnCloseButtonPressed()
    {
        ad.Cancel();
        Close();
    }

    protected override void OnDestroy()
    {
        ad.Cancel();
        base.OnDestroy();
    }

    private void TakeReward(int factor)
    {
        if (GameContext.Of(this) is not { Game: { IsLive: true } game } context)
        {
            return;
        }

        var paid = DailyRewards.Take(game, context.Farm, factor);
        ShowClaimed();
        if (paid)
        {
            rewardDays[itemIndex % DailyRewards.WeekDays].ConfigItem(true);
            FarmSound.PlaySoundFx(GameSounds.ClaimReward);
        }

        StartRoutine(ClosingSequence());
    }

    private void ShowClaimed()
    {
        claimed = true;
        claimedIcon.SetActive(true);
        foreach (var button in claimButtons)
        {
            button.Interactable = false;
        }
    }

    private IEnumerator ClosingSequence()
    {
        yield return Wait.Seconds(ClosingSeconds);
        ad.Cancel();
        Close();
    }
}

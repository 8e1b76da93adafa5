using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Events;

/// <summary>
/// What a claimed event goal paid: the reward's picture (for crop cards, the crop's own picture) and its
/// amount. It goes by itself after a moment; the reward was paid before it opened.
/// </summary>
public class EventItemEarned : Popup
{
    public const string Path = "Popups/ItemEarned";

    /// <summary>Seconds the popup shows before it closes itself.</summary>
    public const float ShowSeconds = 2.5f;

    public readonly PopupFrame frame;
    public readonly ImageNode image;
    public readonly TextNode amountText;

    /// <summary>One picture per reward type, indexed by its value.</summary>
    public IReadOnlyList<string> rewardArrays = EventPictures.Rewards;

    public EventItemEarned()
        : base("ItemEarned")
    {
        frame = PopupFrame.Build(this, new Vector2(700, 640), "Reward!");
        image = AddTo(frame.Panel, new ImageNode("Image") { PreserveAspect = true, RaycastTarget = false }, new Vector2(0, 60), new Vector2(260, 260));
        amountText = PopupFrame.AddText(frame.Panel, "Amount", "", 80f, new Vector2(0, -170), new Vector2(560, 110));
        closeButton = frame.CloseButton;
        closeButton!.onClick += Close;
    }

    /// <summary>Shows a level's reward; <paramref name="plantID"/> names the crop a card reward went to.</summary>
    public void Show(EventItemInfo level, string plantID)
    {
        var type = (int)level.Type;
        image.Picture = type >= 0 && type < rewardArrays.Count ? rewardArrays[type] : null;
        if (level.Type == RewardType.CardReward && GameContext.Of(this)?.Game?.Catalogue.GetPlantInfo(plantID) is { } plant)
        {
            image.Picture = plant.CropIcon;
        }

        amountText.Text = CountryEvents.RewardText(level);
        FarmSound.PlaySoundFx(GameSounds.ClaimReward);
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater() => CloseAfterShown(ShowSeconds);
}

/// <summary>The reward popup of the country events, opened from the game state service.</summary>
public static class EventRewardPopup
{
    /// <summary>
    /// Shows what a claimed goal paid, over any open popup, when a screen and the farm are there and no
    /// such popup shows yet. Skipped otherwise: the reward has been paid already.
    /// </summary>
    public static void OpenEventItemPopup(this GameBase game, EventItemInfo level, string plantID)
    {
        if (game.Context.Farm is null)
        {
            return;
        }

        // one at a time: a claim while one is open or still loading shows none of its own
        HudPopups.Open(EventItemEarned.Path, onOpened: p => ((EventItemEarned)p).Show(level, plantID), over: true);
    }
}

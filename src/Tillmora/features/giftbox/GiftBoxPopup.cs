using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.Rewards;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.GiftBox;

/// <summary>
/// The one-time gift box: crop cards for three crops, added as soon as the popup starts, with fireworks;
/// it closes by itself. The gift counts as given in the same moment its cards are written, so a game
/// closed before the popup shows offers the gift again, and never twice.
/// </summary>
public class GiftBoxPopup : Popup
{
    public const string Path = "Popups/GiftBoxPopup";

    public const string GiftPicture = "gift_box";

    public const float FireworksAfter = 1.5f;
    public const float CloseAfterFireworks = 3.5f;

    public static readonly IReadOnlyList<string> Pictures = [GiftPicture, UiPictures.CropCard];

    public readonly PopupFrame frame;
    public readonly ImageNode gift;

    /// <summary>The cards in the box, one row each: the crop's picture and the cards it gets.</summary>
    public readonly (ImageNode Crop, TextNode Cards)[] cards;

    public GiftBoxPopup()
        : base("GiftBoxPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(900, 1000), "Gift box", closable: false);
        var panel = frame.Panel;
        gift = AddTo(panel, new ImageNode("Gift", GiftPicture) { PreserveAspect = true, RaycastTarget = false }, new Vector2(0, 230), new Vector2(300, 300));
        PopupFrame.AddText(panel, "Message", "A gift of crop cards for you!", 46, new Vector2(0, 30), new Vector2(800, 80), PopupFrame.InkColour);

        var gifts = GiftBoxModule.GiftCards;
        cards = new (ImageNode, TextNode)[gifts.Count];
        for (var i = 0; i < gifts.Count; i++)
        {
            var x = (i - ((gifts.Count - 1) / 2f)) * 260;
            var card = AddTo(panel, new ImageNode("Card" + (i + 1), UiPictures.CropCard) { PreserveAspect = true, RaycastTarget = false }, new Vector2(x, -210), new Vector2(200, 254));
            var crop = card.AddChild(new ImageNode("Crop") { PreserveAspect = true, RaycastTarget = false });
            crop.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(130, 130));
            var count = card.AddChild(new TextNode("Cards", "+" + gifts[i].Cards.ToString(CultureInfo.InvariantCulture), 56f));
            count.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(190, 70));
            cards[i] = (crop, count);
        }
    }

    /// <summary>Whether this popup added the gift's cards.</summary>
    public bool Added { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (GameContext.Of(this)?.Game is { IsLive: true } game)
        {
            for (var i = 0; i < cards.Length; i++)
            {
                cards[i].Crop.Picture = game.Catalogue.GetPlantInfo(GiftBoxModule.GiftCards[i].PlantID)?.CropIcon;
            }
        }

        gift.LocalScale = new Vector2(0.6f, 0.6f);
        gift.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
        AddCardDB();
        StartRoutine(AutoClose());
    }

    /// <summary>
    /// Adds the gift's cards, whether or not the crops are unlocked yet, and marks the gift given. The
    /// mark comes first and is taken back if the cards cannot be written, so the gift is never given twice.
    /// </summary>
    public bool AddCardDB()
    {
        if (Added || GameContext.Of(this)?.Game is not { IsLive: true } game || GameHelper.GetBool4Key(GiftBoxModule.LuckyBoxKey))
        {
            return false;
        }

        GameHelper.SetBool4Key(GiftBoxModule.LuckyBoxKey, true);
        try
        {
            RewardSave.Commit(game, () =>
            {
                foreach (var (plantID, count) in GiftBoxModule.GiftCards)
                {
                    var crop = game.GetDBCropInfo(plantID);
                    crop.PlantCards += count;
                    game.UpdateCropInfo(crop);
                }
            });
        }
        catch
        {
            GameHelper.SetBool4Key(GiftBoxModule.LuckyBoxKey, false);
            throw;
        }

        Added = true;
        return true;
    }

    /// <summary>
    /// The closing sequence: fireworks after a moment, then the popup closes once it has been on top for
    /// its time (and never under a held press), as every message that closes by itself does.
    /// </summary>
    public IEnumerator AutoClose()
    {
        yield return Wait.Seconds(FireworksAfter);
        FarmSound.PlaySoundFx(GameSounds.Fireworks);
        yield return CloseAfterShown(CloseAfterFireworks);
    }
}

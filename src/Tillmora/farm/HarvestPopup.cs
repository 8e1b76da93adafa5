using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// What a farm harvest would give now (seeds, and how much more the plots would produce with them), and
/// the button that starts it. A harvest worth less than a player would expect (fewer seeds than the seed
/// bonus starts at, or no rise in production) asks first, saying what it takes and what it gives.
/// </summary>
public class HarvestPopup : Popup, IGuardedConfirm
{
    public const string Path = GameScene.HarvestPopupPath;

    public const string Title = "Harvest the farm";
    public const string ConfirmTitle = "Harvest anyway?";

    /// <summary>Where the harvest button sits from the screen's centre.</summary>
    public static readonly Vector2 HarvestButtonOffset = new(0, -280);

    /// <summary>Where the confirmation's two buttons sit from the screen's centre.</summary>
    public static readonly Vector2 ConfirmButtonOffset = new(-210, -280);

    public static readonly Vector2 KeepFarmingButtonOffset = new(210, -280);

    public readonly PopupFrame frame;
    public readonly TextNode seedsBonus;
    public readonly TextNode coinsBonus;
    public readonly AnimatedButton harvestButton;

    /// <summary>The offer: what the harvest does, its seeds and the production they bring, and the harvest button.</summary>
    public readonly UINode offer;

    /// <summary>The question a poor harvest asks: what it costs, what it gives, and the two answers.</summary>
    public readonly UINode confirm;

    public readonly TextNode confirmText;
    public readonly AnimatedButton confirmButton;
    public readonly AnimatedButton keepFarmingButton;

    // the question's harvest button waits a moment and keeps away from the press that asked it
    private readonly ConfirmGuard confirmGuard = new();

    public HarvestPopup()
        : base("HarvestPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(860, 820), Title);
        frame.CloseButton!.onClick += OnCloseButtonPressed;
        closeButton = frame.CloseButton;
        var panel = frame.Panel;

        offer = panel.AddChild(new UINode("Offer"));
        offer.Stretch();
        PopupFrame.AddText(offer, "Info", "The truck takes every crop. Your earnings become seeds and a new season starts.", 40f, new Vector2(0, 200), new Vector2(740, 150), PopupFrame.InkColour).Wrap = true;
        offer.AddChild(new ImageNode("SeedIcon", UiPictures.Seed) { RaycastTarget = false }).Place(new Vector2(0.5f, 0.5f), new Vector2(-220, 40), new Vector2(110, 110));
        seedsBonus = PopupFrame.AddText(offer, "SeedsBonus", "+0", 72f, new Vector2(60, 40), new Vector2(440, 110));
        offer.AddChild(new ImageNode("CoinIcon", UiPictures.Coin) { RaycastTarget = false }).Place(new Vector2(0.5f, 0.5f), new Vector2(-220, -100), new Vector2(100, 100));
        coinsBonus = PopupFrame.AddText(offer, "CoinsBonus", "+0%", 64f, new Vector2(60, -100), new Vector2(440, 100));
        harvestButton = PopupFrame.AddButton(offer, "HarvestButton", UiPictures.ButtonGreen, "Harvest", HarvestButtonOffset, new Vector2(440, 140));
        harvestButton.onClick += OnHarvestPressed;

        confirm = panel.AddChild(new UINode("Confirm"));
        confirm.Stretch();
        confirmText = PopupFrame.AddText(confirm, "Text", "", 44f, new Vector2(0, 70), new Vector2(740, 420), PopupFrame.InkColour);
        confirmText.Wrap = true;
        confirmButton = PopupFrame.AddButton(confirm, "ConfirmButton", UiPictures.ButtonBlue, "Harvest", ConfirmButtonOffset, new Vector2(360, 140));
        confirmButton.onClick += () =>
        {
            if (confirmGuard.Armed(AnimatedButton.ActionDelay))
            {
                OnConfirmPressed();
            }
        };
        keepFarmingButton = PopupFrame.AddButton(confirm, "KeepFarmingButton", UiPictures.ButtonGreen, "Keep farming", KeepFarmingButtonOffset, new Vector2(360, 140));
        ((TextNode)keepFarmingButton.Find("Text")!).FontSize = 48f;
        keepFarmingButton.onClick += OnCloseButtonPressed;
        confirm.SetActive(false);
    }

    /// <summary>The harvest as it stood when the popup opened.</summary>
    public HarvestYield Yield { get; private set; }

    /// <summary>Whether the popup is asking to confirm a poor harvest.</summary>
    public bool Confirming => confirm.ActiveSelf;

    protected override void Start()
    {
        if (GameContext.Of(this) is { Game: { } game } context)
        {
            Yield = HarvestYield.Of(game, context.Farm);
        }

        seedsBonus.Text = Yield.SeedsText;
        coinsBonus.Text = Yield.ChangeText;
        FarmSound.PlaySoundFx(GameSounds.ConvertSeedHarvest);
        base.Start();
    }

    /// <summary>The harvest button: a harvest worth its farm starts; a poor one asks first.</summary>
    public void OnHarvestPressed()
    {
        if (Yield.IsPoor && !Confirming)
        {
            // what it gives is worked out again: the plots kept producing while the popup was open
            if (GameContext.Of(this) is { Game: { } game } context)
            {
                Yield = HarvestYield.Of(game, context.Farm);
            }

            if (Yield.IsPoor)
            {
                confirmText.Text = Yield.ConfirmText;
                frame.Title.Text = ConfirmTitle;
                offer.SetActive(false);
                confirm.SetActive(true);
                if (Host is { } host)
                {
                    confirmGuard.Begin(host, confirmButton, keepFarmingButton);
                }

                return;
            }
        }

        Harvest();
    }

    /// <summary>Whether the question's harvest button takes presses yet (true while no question is asked).</summary>
    public bool ConfirmArmed => !Confirming || confirmGuard.Armed();

    /// <summary>The confirmation's harvest button: the player knows what it costs.</summary>
    public void OnConfirmPressed() => Harvest();

    public void OnCloseButtonPressed() => Close();

    private void Harvest()
    {
        GameContext.Of(this)?.Farm?.Harvest.OnHarvest();
        Close();
    }
}

using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>What a farm harvest would give now (seeds, and the production bonus they bring), and the button that starts it.</summary>
public class HarvestPopup : Popup
{
    public const string Path = GameScene.HarvestPopupPath;

    /// <summary>Where the harvest button sits from the screen's centre.</summary>
    public static readonly Vector2 HarvestButtonOffset = new(0, -280);

    public readonly PopupFrame frame;
    public readonly TextNode seedsBonus;
    public readonly TextNode coinsBonus;
    public readonly AnimatedButton harvestButton;

    public HarvestPopup()
        : base("HarvestPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(860, 820), "Harvest the farm");
        frame.CloseButton!.onClick += OnCloseButtonPressed;
        var panel = frame.Panel;
        PopupFrame.AddText(panel, "Info", "The truck takes every crop. Your earnings become seeds and a new season starts.", 40f, new Vector2(0, 200), new Vector2(740, 150), PopupFrame.InkColour).Wrap = true;
        panel.AddChild(new ImageNode("SeedIcon", UiPictures.Seed) { RaycastTarget = false }).Place(new Vector2(0.5f, 0.5f), new Vector2(-220, 40), new Vector2(110, 110));
        seedsBonus = PopupFrame.AddText(panel, "SeedsBonus", "+0", 72f, new Vector2(60, 40), new Vector2(440, 110));
        panel.AddChild(new ImageNode("CoinIcon", UiPictures.Coin) { RaycastTarget = false }).Place(new Vector2(0.5f, 0.5f), new Vector2(-220, -100), new Vector2(100, 100));
        coinsBonus = PopupFrame.AddText(panel, "CoinsBonus", "+0%", 64f, new Vector2(60, -100), new Vector2(440, 100));
        harvestButton = PopupFrame.AddButton(panel, "HarvestButton", UiPictures.ButtonGreen, "Harvest", HarvestButtonOffset, new Vector2(440, 140));
        harvestButton.onClick += OnHarvestPressed;
    }

    protected override void Start()
    {
        var game = GameContext.Of(this)?.Game;
        var seeds = game?.GetSeedsForHarvesting() ?? 0;
        seedsBonus.Text = "+" + GameBase.NumberFormatted(seeds);
        // what the farm will produce more, next season, for the seeds it holds and these
        // (rounded first: the ratio of two factors lands a hair under a whole percent, which the format would floor)
        coinsBonus.Text = "+" + GameBase.NumberFormatted(Math.Round(SeedModifier.HarvestGainPercent(game?.GetCurrentSeeds() ?? 0, seeds), 6)) + "%";
        FarmSound.PlaySoundFx(GameSounds.ConvertSeedHarvest);
        base.Start();
    }

    public void OnHarvestPressed()
    {
        GameContext.Of(this)?.Farm?.OnHarvest();
        Close();
    }

    public void OnCloseButtonPressed() => Close();
}

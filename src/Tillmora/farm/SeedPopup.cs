/*
 * Builds the seed bonus window with "0%" placeholders in the constructor, then Start replaces them
 * with figures read from the area row; nothing here refreshes them afterwards.
 */
using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>What the seeds held are worth: the production bonus of each seed and of all of them.</summary>
public class SeedPopup : Popup
{
    public const string Path = "Popups/SeedPopup";

    public readonly PopupFrame frame;
    public readonly TextNode profitPerSeed;
    public readonly TextNode profitTotal;

    public SeedPopup()
        : base("SeedPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(860, 760), "Seeds");
        // The `!` relies on PopupFrame.Build having made a close button; were it null, this line
        // would throw.
        frame.CloseButton!.onClick += OnCloseButtonPressed;
        var panel = frame.Panel;
        PopupFrame.AddText(panel, "PerSeedLabel", "Bonus of each seed", 42f, new Vector2(0, 190), new Vector2(700, 70), PopupFrame.InkColour);
        profitPerSeed = PopupFrame.AddText(panel, "ProfitPerSeed", "0%", 72f, new Vector2(0, 100), new Vector2(500, 100));
        PopupFrame.AddText(panel, "TotalLabel", "Bonus of all your seeds", 42f, new Vector2(0, -10), new Vector2(700, 70), PopupFrame.InkColour);
        profitTotal = PopupFrame.AddText(panel, "ProfitTotal", "0%", 72f, new Vector2(0, -100), new Vector2(500, 100));
        var ok = PopupFrame.AddButton(panel, "OkButton", UiPictures.ButtonGreen, "OK", new Vector2(0, -260), new Vector2(360, 130));
        ok.onClick += OnCloseButtonPressed;
    }

    protected override void Start()
    {
        // With no game to read from, both texts keep their "0%" and the popup still starts through
        // base.Start.
        if (GameContext.Of(this)?.Game is { } game)
        {
            var area = game.GetDBAreaGameData();
            // The rate is already in percent, so it is shown unscaled; the invariant culture keeps
            // a point as decimal separator in every locale.
            profitPerSeed.Text = area.UpgradeSeedProfit.ToString(CultureInfo.InvariantCulture) + "%";
            // Seeds add up linearly rather than compounding: 50 seeds at rate 2 show 100%,
            // matching SeedModifier's factor of 1 + 50 × 2 / 100 = 2.
            profitTotal.Text = GameBase.NumberFormatted(area.CurrentSeed * area.UpgradeSeedProfit) + "%";
        }

        base.Start();
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>The popup's second button; it has nothing to do.</summary>
    public void OnSpinPressed()
    {
    }
}

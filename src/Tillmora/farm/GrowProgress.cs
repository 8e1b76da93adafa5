using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Farm;

/// <summary>
/// The production bar above a plot with the coin icon and the amount the plot holds.
/// </summary>
public class GrowProgress : UINode
{
    public const string CoinPicture = "icon_coin";

    /// <summary>The bar; its child "Bar" is the fill.</summary>
    public readonly UINode progress;

    /// <summary>The fill of the bar.</summary>
    public readonly FillBar bar;

    /// <summary>The stored coins.</summary>
    public readonly TextNode coins;

    /// <summary>The coin icon.</summary>
    public readonly ImageNode icon;

    public GrowProgress(string? name = null)
        : base(name ?? "GrowProgress")
    {
        Size = new Vector2(300, 90);
        progress = AddChild(new UINode("Progress"));
        progress.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(240, 34));
        bar = progress.AddChild(new FillBar("Bar"));
        bar.Stretch();
        icon = AddChild(new ImageNode("Icon", CoinPicture));
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(-95, 10), new Vector2(70, 70));
        coins = AddChild(new TextNode("Coins", "0", 52f) { Align = TextAlign.Left });
        coins.Place(new Vector2(0.5f, 0.5f), new Vector2(45, 10), new Vector2(190, 70));
    }

    /// <summary>What the bar is filled to, 0 to 1.</summary>
    public float Fill => bar.FillAmount;

    /// <summary>Shows an amount of coins, formatted the game's way.</summary>
    public void SetCoins(double value) =>
        coins.Text = GameBase.NumberFormatted(value);

    /// <summary>Fills the bar (never past full) and shows the bar and the coins as asked.</summary>
    public void UpdateProgress(float value, bool displayProgress, bool displayCoin)
    {
        progress.SetActive(displayProgress);
        icon.SetActive(displayCoin);
        coins.SetActive(displayCoin);
        bar.FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Farm;

/// <summary>
/// The production bar above a plot with the coin icon and the amount the plot holds, stacked: the bar
/// along the plot's top edge and the amount over it, so an automated plot shows both without one
/// covering the other, and the top row's stay clear of the fence behind it.
/// </summary>
public class GrowProgress : UINode
{
    public const string CoinPicture = "icon_coin";

    /// <summary>The whole piece, and the bar's height at its bottom (the amount takes the rest).</summary>
    public static readonly Vector2 PieceSize = new(300, 78);

    public const float BarHeight = 22f;

    /// <summary>How far the bar reaches down over the plot's own border.</summary>
    public const float OverEdge = 6f;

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
        Size = PieceSize;
        progress = AddChild(new UINode("Progress"));
        progress.Place(new Vector2(0.5f, 0f), new Vector2(0, BarHeight / 2), new Vector2(240, BarHeight));
        bar = progress.AddChild(new FillBar("Bar"));
        bar.Stretch();
        var label = (PieceSize.Y + BarHeight) / 2;
        icon = AddChild(new ImageNode("Icon", CoinPicture));
        icon.Place(new Vector2(0.5f, 0f), new Vector2(-95, label), new Vector2(52, 52));
        coins = AddChild(new TextNode("Coins", "0", 46f) { Align = TextAlign.Left });
        coins.Place(new Vector2(0.5f, 0f), new Vector2(45, label), new Vector2(200, PieceSize.Y - BarHeight));
    }

    /// <summary>Puts the piece on a plot's interface: its bottom on the plot's top edge.</summary>
    public void PlaceOnPlot() => Place(new Vector2(0.5f, 1f), new Vector2(0, -OverEdge), PieceSize, new Vector2(0.5f, 0f));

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

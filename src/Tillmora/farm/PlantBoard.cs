using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// The buy-more board a planted plot shows while the plant tab is open: how many plants a press buys,
/// how many the plot has, the price, and the progress toward the next milestone. It is greyed out when
/// the player cannot afford it.
/// </summary>
public class PlantBoard : UINode
{
    /// <summary>Grey of the background and icon when the purchase is out of reach.</summary>
    public const float UnaffordableShade = 150f / 255f;

    /// <summary>Grey of the price when the purchase is out of reach.</summary>
    public const float UnaffordablePriceShade = 200f / 255f;

    public static readonly Color BackgroundColour = Color.FromHex("#8A5A34");

    public readonly AnimatedButton background;
    public readonly ImageNode icon;
    public readonly TextNode countText;
    public readonly TextNode quantityText;
    public readonly TextNode priceText;
    public readonly ImageNode priceIcon;
    public readonly FillBar milestoneFill;

    public PlantBoard(Plot plot)
        : base("PlantBoard")
    {
        this.plot = plot;
        Size = new Vector2(330, 250);
        // every tap on the board is a purchase: none is dropped however quickly they come
        background = AddChild(new AnimatedButton("Background") { Color = BackgroundColour, CornerRadius = 28f, TakesEveryPress = true });
        background.Stretch();
        background.onClick += OnPressed;
        icon = AddTo(background, new ImageNode("Icon") { PreserveAspect = true }, new Vector2(-85, 30), new Vector2(120, 120));
        countText = AddTo(background, new TextNode("Count", "+1", 54f), new Vector2(70, 60), new Vector2(170, 64));
        quantityText = AddTo(background, new TextNode("Quantity", "1", 40f), new Vector2(70, 5), new Vector2(170, 48));
        milestoneFill = AddTo(background, new FillBar("Milestone"), new Vector2(0, -45), new Vector2(290, 22));
        priceIcon = AddTo(background, new ImageNode("CoinIcon", GrowProgress.CoinPicture), new Vector2(-105, -90), new Vector2(46, 46));
        priceText = AddTo(background, new TextNode("Price", "0", 44f), new Vector2(25, -90), new Vector2(220, 52));
    }

    public readonly Plot plot;

    /// <summary>How many plants a press buys.</summary>
    public int count = 1;

    /// <summary>Whether the player can pay for <see cref="count"/> plants now.</summary>
    public bool affordable;

    /// <summary>
    /// Fills every part of the board and colours it by whether it can be bought. The count reads
    /// "+{count}" unless a label is given (a "Max" that affords nothing reads "Max", not "+0").
    /// </summary>
    public void Show(int boardCount, int quantity, string price, float fill, bool canAfford, string? countLabel = null)
    {
        count = boardCount;
        affordable = canAfford;
        countText.Text = countLabel ?? "+" + boardCount;
        quantityText.Text = quantity.ToString();
        priceText.Text = price;
        milestoneFill.FillAmount = fill;
        var shade = canAfford ? 1f : UnaffordableShade;
        var priceShade = canAfford ? 1f : UnaffordablePriceShade;
        background.Color = new Color(BackgroundColour.R * shade, BackgroundColour.G * shade, BackgroundColour.B * shade, 1f);
        icon.Color = new Color(shade, shade, shade, 1f);
        priceText.Color = new Color(priceShade, priceShade, priceShade, 1f);
    }

    /// <summary>The press: buys the shown number of plants on the plot.</summary>
    public void OnPressed()
    {
        Animator.Play("Pressed");
        plot.OnMorePlant(count);
    }

    private static T AddTo<T>(Node parent, T node, Vector2 offset, Vector2 size)
        where T : UINode
    {
        parent.AddChild(node);
        node.Place(new Vector2(0.5f, 0.5f), offset, size);
        return node;
    }
}

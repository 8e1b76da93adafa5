using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// One card of the crop choice: the crop's icon, level badge and name, what planting it costs (the
/// plot's unlock price) and what it yields (coins per cycle and the cycle's length); pressing it
/// chooses the crop.
/// </summary>
public class SelectCropItem : ImageNode
{
    public readonly AnimatedButton button;

    /// <summary>What the card stands for.</summary>
    public PlantItemInfo? plantInfo;

    public string emptySprite = UiPictures.EmptyCard;

    public SelectCropItem()
        : base("SelectCropItem", UiPictures.CropCard)
    {
        RaycastTarget = false;
        button = AddChild(new AnimatedButton("Button") { Color = new Engine.Core.Color(1, 1, 1, 0) });
        button.Stretch();
        button.onClick += OnCropPressed;
        Icon = AddChild(new ImageNode("Icon") { Color = new Engine.Core.Color(1, 1, 1, 0), RaycastTarget = false });
        // the icon and the name on the card's green, the price and the yield on the white below it
        Icon.Place(new Vector2(0.5f, 1f), new Vector2(0, -82), new Vector2(104, 104));
        Level = AddChild(new ImageNode("Level") { RaycastTarget = false });
        Level.Place(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(64, 64));
        Title = AddChild(new TextNode("Title", "", 34f));
        Title.Place(new Vector2(0.5f, 0f), new Vector2(0, 112), new Vector2(230, 42));
        PriceIcon = AddChild(new ImageNode("PriceIcon", UiPictures.Coin) { RaycastTarget = false, PreserveAspect = true });
        PriceIcon.Place(new Vector2(0.5f, 0f), new Vector2(-60, 58), new Vector2(34, 34));
        Price = AddChild(new TextNode("Price", "", 30f) { Color = Ink, Outline = null, Align = TextAlign.Left });
        Price.Place(new Vector2(0.5f, 0f), new Vector2(26, 58), new Vector2(140, 36));
        Yield = AddChild(new TextNode("Yield", "", 26f) { Color = Ink, Outline = null, Bold = false });
        Yield.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(236, 30));
    }

    public static readonly Engine.Core.Color Ink = PopupFrame.InkColour;

    /// <summary>The coin icon before the price.</summary>
    public ImageNode PriceIcon { get; }

    /// <summary>What planting the crop costs: the plot's unlock price.</summary>
    public TextNode Price { get; }

    /// <summary>What the crop yields: "+24 / 4s", coins per cycle over the cycle's length.</summary>
    public TextNode Yield { get; }

    /// <summary>Writes the price and the yield of a plot's first plant from its catalogue numbers.</summary>
    public void SetEconomy(PlotConfig? config)
    {
        Price.Text = config is null ? "" : GameBase.NumberFormatted(config.UnlockPrice);
        Yield.Text = config is null ? "" : YieldText(config.InitialProfit, config.ProfitTime);
    }

    /// <summary>Coins per cycle over the cycle's length: "+24 / 4s", "+480M / 8m 32s".</summary>
    public static string YieldText(double coinsPerCycle, double cycleSeconds) => "+" + GameBase.NumberFormatted(coinsPerCycle) + " / " + CycleText(cycleSeconds);

    /// <summary>A cycle's length, short: "1.5s", "45s", "2m 8s", "4m", "1h 5m".</summary>
    public static string CycleText(double seconds)
    {
        var c = CultureInfo.CurrentCulture;
        if (seconds < 60)
        {
            return Math.Round(seconds, 1).ToString("0.#", c) + "s";
        }

        var whole = (long)Math.Round(seconds);
        if (whole < 3600)
        {
            var s = whole % 60;
            return (whole / 60).ToString(c) + "m" + (s > 0 ? " " + s.ToString(c) + "s" : "");
        }

        var m = whole / 60 % 60;
        return (whole / 3600).ToString(c) + "h" + (m > 0 ? " " + m.ToString(c) + "m" : "");
    }

    /// <summary>The holder the crop's icon is made under.</summary>
    public ImageNode Icon { get; }

    public ImageNode Level { get; }

    public TextNode Title { get; }

    /// <summary>The crop's icon once configured.</summary>
    public ImageNode? CropIcon { get; private set; }

    /// <summary>Shows the crop's icon and remembers the crop.</summary>
    public void ConfigItem(string iconPicture, PlantItemInfo plant)
    {
        CropIcon = Icon.AddChild(new ImageNode("CropIcon", iconPicture) { PreserveAspect = true, RaycastTarget = false });
        CropIcon.Stretch();
        plantInfo = plant;
    }

    /// <summary>The card was pressed: the open crop choice takes it.</summary>
    public void OnCropPressed()
    {
        var popup = FindAncestor<SelectCropPopup>() ?? BaseScreen.Current?.UIRoot.FindDescendant<SelectCropPopup>();
        popup?.OnSelectPlant(plantInfo);
    }

    /// <summary>An empty slot: the empty background and nothing to press.</summary>
    public void SetEmptyItem()
    {
        Picture = emptySprite;
        button.SetActive(false);
        Icon.SetActive(false);
        Title.SetActive(false);
        PriceIcon.SetActive(false);
        Price.SetActive(false);
        Yield.SetActive(false);
    }
}

using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Rewards;

/// <summary>One day of the week shown in the calendar: its title and picture, and a check once taken.</summary>
public class RewardItem : UINode
{
    public static readonly Vector2 CellSize = new(200, 230);
    public static readonly Color CellColour = Color.FromHex("#FFF7E6");
    public static readonly Color TodayColour = Color.FromHex("#FFD96B");

    public readonly ImageNode background;
    public readonly TextNode title;

    /// <summary>The reward's picture; its child "Crop" shows a crop on a card day.</summary>
    public readonly ImageNode icon;

    public readonly ImageNode crop;

    /// <summary>The amount; the week's cells do not show it.</summary>
    public readonly TextNode amount;

    /// <summary>The check mark of a day taken.</summary>
    public readonly ImageNode complete;

    public RewardItem(string name)
        : base(name)
    {
        Size = CellSize;
        background = AddChild(new ImageNode("Background") { Color = CellColour, CornerRadius = 26f, RaycastTarget = false });
        background.Stretch();
        title = AddChild(new TextNode("Title", "", 40f) { Color = PopupFrame.InkColour, Outline = null });
        title.Place(new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(180, 50));
        icon = AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(130, 130));
        crop = icon.AddChild(new ImageNode("Crop", RewardPictures.CropDefault) { PreserveAspect = true, RaycastTarget = false });
        crop.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(64, 64));
        crop.SetActive(false);
        amount = AddChild(new TextNode("Amount", "", 38f));
        amount.Place(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(180, 44));
        amount.SetActive(false);
        complete = AddChild(new ImageNode("Complete", RewardPictures.Check) { PreserveAspect = true, RaycastTarget = false });
        complete.Place(new Vector2(1f, 0f), new Vector2(-36, 36), new Vector2(86, 86));
        complete.SetActive(false);
    }

    /// <summary>Shows or hides the check mark.</summary>
    public void ConfigItem(bool isCompleted) => complete.SetActive(isCompleted);

    /// <summary>Marks the cell of today.</summary>
    public void SetToday(bool today) => background.Color = today ? TodayColour : CellColour;
}

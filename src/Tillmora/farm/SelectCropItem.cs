using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>One card of the crop choice: the crop's icon, level badge and name; pressing it chooses the crop.</summary>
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
        Icon.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(150, 150));
        Level = AddChild(new ImageNode("Level") { RaycastTarget = false });
        Level.Place(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(64, 64));
        Title = AddChild(new TextNode("Title", "", 42f));
        Title.Place(new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(230, 56));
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
    }
}

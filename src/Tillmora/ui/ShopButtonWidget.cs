/*
 * Fills a square HUD widget with one round button and, on each click, has the farm leave its plant
 * tab before the harvest popup opens. The farm is looked up afresh per click, so no reference is
 * kept here.
 */
using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Core;

namespace Tillmora.Ui;

/// <summary>The HUD's harvest button: leaves planting mode and offers the harvest.</summary>
public class ShopButtonWidget : UINode
{
    public readonly AnimatedButton button;

    public ShopButtonWidget()
        : base("ShopButtonWidget")
    {
        Size = new Vector2(NotificationWidget.ButtonSize, NotificationWidget.ButtonSize);
        button = AddChild(new AnimatedButton("HarvestButton", UiPictures.RoundButton));
        button.Stretch();
        button.AddChild(new NotiIcon("Icon", UiPictures.Harvest)).Stretch(12, 12, 12, 12);
        button.onClick += OnOpenShopPopup;
    }

    public void OnOpenShopPopup()
    {
        // A missing context, a missing farm and a destroyed one all fail this pattern, and the
        // click does nothing.
        if (GameContext.Of(this)?.Farm is not { IsDestroyed: false } farm)
        {
            return;
        }

        farm.OnPlantTabPressed(false);
        farm.OpenHarvestPopup();
    }
}

/*
 * Shows the prize on a panel over the wheel and takes it away again by itself. LuckyPopup keeps
 * one instance, inactive, and calls SetInfo when the wheel has all but stopped; SetInfo fills in
 * the picture and amount, then starts the routine that hides the panel. Nothing is paid here.
 */
using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Features.Rewards;
using Tillmora.Ui;

namespace Tillmora.Features.Lucky;

/// <summary>The small panel that shows the prize when the wheel stops, for a few seconds.</summary>
public class LuckyEarned : UINode
{
    public const float ShowSeconds = 2.5f;

    public static readonly Vector2 PanelSize = new(520, 360);

    public readonly TextNode title;
    public readonly ImageNode icon;
    public readonly TextNode amount;

    /// <summary>
    /// The latest hide timer, null until the first prize is shown.
    /// </summary>
    private Routine? hiding;

    public LuckyEarned()
        : base("LuckyEarned")
    {
        Size = PanelSize;
        var back = AddChild(new ImageNode("Background", LuckyPictures.Earned) { RaycastTarget = false });
        back.Stretch();
        title = AddChild(new TextNode("Title", "You won", 50f) { Color = PopupFrame.InkColour, Outline = null });
        title.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(460, 70));
        icon = AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(-100, -30), new Vector2(160, 160));
        amount = AddChild(new TextNode("Amount", "", 84f) { Color = Color.FromHex("#F7C531"), Align = TextAlign.Left });
        amount.Place(new Vector2(0.5f, 0.5f), new Vector2(90, -30), new Vector2(240, 120));
    }

    /// <summary>Shows segment <paramref name="luckyIndex"/> (1 to 8) of the wheel, then hides after a few seconds.</summary>
    public void SetInfo(int luckyIndex, WheelData luckyData)
    {
        // Segments count from 1 but the list from 0, so segment 8 reads entry 7; LuckyPopup calls
        // this only with an index above 0.
        var segment = luckyData.Data[luckyIndex - 1];
        icon.Picture = segment.Icon;
        amount.Text = DailyRewards.AmountText(segment.Type, segment.Amount);
        SetActive(true);
        // An earlier timer still running would hide the new prize before its 2.5 seconds are up.
        StopRoutine(hiding);
        hiding = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        SetActive(false);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// The short message shown when a purchase passes plant-count milestones: the crop's icon and what
/// was gained. It closes itself after 2 seconds. It comes while the player is buying on the boards, so it
/// sits above them, under the counters, and takes no taps: every press goes to what is below it.
/// </summary>
public class MilestonePopup : Popup
{
    public const string Path = "Popups/MilestonePopup";
    public const float AutoCloseSeconds = 2f;

    public static readonly Vector2 PanelSize = new(760, 240);

    /// <summary>How far the title ribbon reaches above the panel, and the room kept around the message.</summary>
    public const float RibbonAbove = 65f;

    public const float Margin = 12f;

    public readonly PopupFrame frame;
    public readonly ImageNode PlantIcon;
    public readonly TextNode RewardText;

    public MilestonePopup()
        : base("MilestonePopup")
    {
        Animated = true;
        AcceptsPointer = false;
        frame = PopupFrame.Build(this, PanelSize, "Milestone!", closable: false);
        var panel = frame.Panel;
        panel.RaycastTarget = false;
        PlantIcon = panel.AddChild(new ImageNode("PlantIcon") { PreserveAspect = true, RaycastTarget = false });
        PlantIcon.Place(new Vector2(0.5f, 0.5f), new Vector2(-260, -25), new Vector2(140, 140));
        RewardText = PopupFrame.AddText(panel, "RewardText", "", 46f, new Vector2(80, -25), new Vector2(520, 150), PopupFrame.InkColour);
        RewardText.Wrap = true;
    }

    /// <summary>The message for the combined time and profit factors of the milestones passed.</summary>
    public static string RewardMessage(double cutTime, double upProfit)
    {
        var text = "";
        if (cutTime < 1)
        {
            var percent = (float)((1 - cutTime) * 100);
            text += string.Format(CultureInfo.CurrentCulture, "Production time -{0}% ", percent.ToString("G7", CultureInfo.CurrentCulture)) + "\n";
        }

        if (upProfit > 1)
        {
            text += string.Format(CultureInfo.CurrentCulture, "Profit x{0}", (long)Math.Truncate(upProfit));
        }

        return text;
    }

    /// <summary>Fills the message, places it clear of the boards and starts its 2-second life.</summary>
    public void OnMilestoneReached(string? icon, double cutTime, double upProfit)
    {
        PlantIcon.Picture = icon;
        RewardText.Text = RewardMessage(cutTime, upProfit);
        PlaceClearOfBoards();
        StartRoutine(CloseLater());
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>
    /// Puts the message in the band between the top of the plots' boards and the bottom of the counters
    /// (scaled down when the band is too low for it), in the middle of the screen.
    /// </summary>
    public void PlaceClearOfBoards()
    {
        var context = GameContext.Of(this);
        var canvas = Host?.CanvasSize ?? new Vector2(CanvasNode.ReferenceWidth, CanvasNode.ReferenceHeight);
        var top = canvas.Y;
        var bottom = canvas.Y / 2;
        if (context?.Farm is { } farm)
        {
            var boardsTop = float.MinValue;
            foreach (var plot in farm.Plots)
            {
                boardsTop = MathF.Max(boardsTop, plot.plantBoard.CanvasRect.YMax);
            }

            if (boardsTop > float.MinValue)
            {
                bottom = boardsTop;
            }

            foreach (var widget in new UINode?[] { farm.infoWidget, farm.userWidget })
            {
                if (widget is { ActiveInHierarchy: true })
                {
                    top = MathF.Min(top, widget.CanvasRect.Y);
                }
            }
        }

        var band = top - bottom - (2 * Margin);
        var height = PanelSize.Y + RibbonAbove;
        var scale = band < height ? MathF.Max(0.4f, band / height) : 1f;
        var middle = (top + bottom) / 2;

        // the panel's centre lies below the middle of what shows, by half the ribbon above it
        var panel = frame.Panel;
        panel.LocalScale = new Vector2(scale, scale);
        panel.AnchoredPosition = new Vector2(0, middle - (canvas.Y / 2) - (RibbonAbove * scale / 2));
    }

    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(AutoCloseSeconds);
        Close();
    }
}

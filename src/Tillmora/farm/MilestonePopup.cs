using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// The short message shown when a purchase passes plant-count milestones: the crop's icon and what
/// was gained. It closes itself after 2 seconds.
/// </summary>
public class MilestonePopup : Popup
{
    public const string Path = "Popups/MilestonePopup";
    public const float AutoCloseSeconds = 2f;

    public readonly PopupFrame frame;
    public readonly ImageNode PlantIcon;
    public readonly TextNode RewardText;

    public MilestonePopup()
        : base("MilestonePopup")
    {
        Animated = true;
        frame = PopupFrame.Build(this, new Vector2(760, 380), "Milestone!");
        var panel = frame.Panel;
        // a short message that closes itself: it sits above the middle of the screen
        panel.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(760, 380));
        PlantIcon = panel.AddChild(new ImageNode("PlantIcon") { PreserveAspect = true });
        PlantIcon.Place(new Vector2(0.5f, 0.5f), new Vector2(-250, -25), new Vector2(170, 170));
        RewardText = PopupFrame.AddText(panel, "RewardText", "", 52f, new Vector2(90, -25), new Vector2(480, 230), PopupFrame.InkColour);
        RewardText.Wrap = true;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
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

    /// <summary>Fills the message and starts its 2-second life.</summary>
    public void OnMilestoneReached(string? icon, double cutTime, double upProfit)
    {
        PlantIcon.Picture = icon;
        RewardText.Text = RewardMessage(cutTime, upProfit);
        StartRoutine(CloseLater());
    }

    public void OnCloseButtonPressed() => Close();

    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(AutoCloseSeconds);
        Close();
    }
}

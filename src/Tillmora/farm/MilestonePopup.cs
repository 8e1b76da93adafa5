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

    public readonly ImageNode PlantIcon;
    public readonly TextNode RewardText;

    public MilestonePopup()
        : base("MilestonePopup")
    {
        Animated = true;
        var panel = Add(new PanelNode("Panel", new Engine.Core.Color(0.98f, 0.9f, 0.7f, 0.97f)) { CornerRadius = 36f }, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(760, 300));
        PlantIcon = AddTo(panel, new ImageNode("PlantIcon") { PreserveAspect = true }, new Vector2(-250, 0), new Vector2(180, 180));
        RewardText = AddTo(panel, new TextNode("RewardText", "", 52f) { Wrap = true, Color = new Engine.Core.Color(0.36f, 0.2f, 0.08f, 1f), Outline = null }, new Vector2(90, 0), new Vector2(480, 240));
        closeButton = AddTo(panel, new AnimatedButton("CloseButton", "button_grey"), new Vector2(340, 110), new Vector2(80, 80));
        closeButton.AddChild(new TextNode("Text", "X", 44f)).Stretch();
        closeButton.onClick += OnCloseButtonPressed;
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

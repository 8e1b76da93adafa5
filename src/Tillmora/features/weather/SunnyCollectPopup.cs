/*
 * Builds a popup that reports a coin total and grants nothing itself. The constructor lays out the
 * panel with "0" as the amount, and SetCoinsCollected replaces that text. Both buttons lead to
 * Close.
 */
using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>After the sun has set: how many coins the farm produced while it shone.</summary>
public sealed class SunnyCollectPopup : Popup
{
    public const string Path = "Popups/SunnyCollectPopup";

    public static readonly Vector2 OkButtonOffset = new(0, -200);

    public readonly PopupFrame frame;
    public readonly TextNode coinsText;
    public readonly AnimatedButton okButton;

    public SunnyCollectPopup()
        : base("SunnyCollectPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(860, 720), "A sunny day!");
        var panel = frame.Panel;
        PopupFrame.AddText(panel, "Message", "While the sun shone your farm produced", 40f, new Vector2(0, 170), new Vector2(760, 110), PopupFrame.InkColour).Wrap = true;
        AddTo(panel, new ImageNode("CoinIcon", UiPictures.Coin) { RaycastTarget = false, PreserveAspect = true }, new Vector2(-200, 20), new Vector2(120, 120));
        coinsText = AddTo(panel, new TextNode("coinsText", "0", 96f) { Color = Engine.Core.Color.FromHex("#F7C531"), Align = TextAlign.Left }, new Vector2(90, 20), new Vector2(420, 130));
        okButton = PopupFrame.AddButton(panel, "OkButton", UiPictures.ButtonBlue, "Great!", OkButtonOffset, new Vector2(420, 140));
        // The OK button and the frame's close button share one handler, so a change to it affects
        // both ways out.
        okButton.onClick += OnCloseButtonPressed;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
    }

    /// <summary>
    /// Shows the amount exactly as given, so number formatting is up to the caller; until the first
    /// call the popup reads "0".
    /// </summary>
    public void SetCoinsCollected(string coins) => coinsText.Text = coins;

    public void OnCloseButtonPressed() => Close();
}

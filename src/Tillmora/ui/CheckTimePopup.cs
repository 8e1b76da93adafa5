using System.Globalization;
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Save;

namespace Tillmora.Ui;

/// <summary>
/// Shown while the device clock is behind the latest time the farm has seen: tells the player to set
/// the clock right and shows that time in the device's time zone.
/// </summary>
public class CheckTimePopup : Popup
{
    public const string Path = "Popups/CheckTimePopup";

    public readonly PopupFrame frame;

    public CheckTimePopup()
        : base("CheckTimePopup")
    {
        frame = PopupFrame.Build(this, new Vector2(900, 700), "Check your clock");
        var panel = frame.Panel;
        PopupFrame.AddText(panel, "Message", "Your device's clock is behind the farm's time. Set it to the right time to keep playing. The farm last saw:", 44, new Vector2(0, 100), new Vector2(800, 200), PopupFrame.InkColour).Wrap = true;
        title = PopupFrame.AddText(panel, "title", string.Empty, 58, new Vector2(0, -70), new Vector2(800, 90), Color.FromHex("#2F6E2A"));
        var ok = PopupFrame.AddButton(panel, "OkButton", UiPictures.ButtonGreen, "OK", new Vector2(0, -230), new Vector2(420, 140));
        ok.onClick += Close;
        closeButton = frame.CloseButton;
        closeButton!.onClick += Close;
    }

    /// <summary>The text that shows the stored time.</summary>
    public TextNode title { get; }

    /// <summary>Shows a stored timestamp in the device's local time zone and default date-and-time format.</summary>
    public void SetTitle(long gameTimeUtc)
    {
        var clock = (Host ?? EngineHost.Current).Services.Clock;
        var local = clock.ToLocal(SaveTime.FromSave(gameTimeUtc));
        title.Text = local.ToString("G", CultureInfo.CurrentCulture);
    }
}

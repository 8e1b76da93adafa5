using System.Globalization;
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Core;

/// <summary>
/// Shown while the device clock is behind the latest time the farm has seen: tells the player to set
/// the clock right and shows that time in the device's time zone.
/// </summary>
public class CheckTimePopup : Popup
{
    public const string Path = "Popups/CheckTimePopup";

    public CheckTimePopup()
        : base("CheckTimePopup")
    {
        var frame = Add(new PanelNode("Frame", Color.FromHex("#F6E3B4")) { CornerRadius = 40 }, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 700));
        AddTo(frame, new TextNode("Heading", "Check your clock", 76) { Color = Color.FromHex("#7A4A22"), Outline = null }, new Vector2(0, 250), new Vector2(820, 110));
        AddTo(frame, new TextNode("Message", "Your device's clock is behind the farm's time. Set it to the right time to keep playing. The farm last saw:", 44)
        {
            Color = Color.FromHex("#5B3A1E"),
            Outline = null,
            Wrap = true,
        }, new Vector2(0, 80), new Vector2(800, 200));
        title = AddTo(frame, new TextNode("title", string.Empty, 58) { Color = Color.FromHex("#2F6E2A"), Outline = null }, new Vector2(0, -90), new Vector2(800, 90));
        var ok = AddTo(frame, new AnimatedButton("OkButton", "button_green"), new Vector2(0, -250), new Vector2(420, 140));
        ok.AddChild(new TextNode("Label", "OK", 64)).Stretch();
        ok.onClick += Close;
        var close = AddTo(frame, new AnimatedButton("CloseButton", "button_close"), new Vector2(410, 310), new Vector2(110, 110));
        close.onClick += Close;
        closeButton = close;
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

using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// A strip across the window, low down above the tab bar where it hides none of the counters, drawn
/// over every scene, popup and curtain; it shows one plain message while there is one (the save not
/// being written, say) and nothing otherwise. It never takes the pointer, so the game under it plays on. Whoever owns it sets <see cref="Message"/>; put it
/// under a node that outlives scene changes.
/// </summary>
public class StatusBanner : CanvasNode
{
    /// <summary>Above the scene curtain and the ad card.</summary>
    public const int BannerSortOrder = 20_000;

    public const float Height = 190f;

    /// <summary>How far above the bottom edge it stands, clear of the tab bar.</summary>
    public const float Lift = 200f;

    public static readonly Color BackColour = Color.FromHex("#8E2B1E");
    public static readonly Color TextColour = Color.FromHex("#FFF4D6");

    private readonly PanelNode strip;
    private readonly TextNode text;
    private string? message;

    public StatusBanner(string? name = null)
        : base(name ?? "StatusBanner")
    {
        SortOrder = BannerSortOrder;
        strip = AddChild(new PanelNode("Strip", BackColour) { RaycastTarget = false });
        strip.AnchorMin = new Vector2(0, 0);
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.AnchoredPosition = new Vector2(0, Lift);
        strip.SizeDelta = new Vector2(0, Height);
        text = strip.AddChild(new TextNode("Text", "", 40f) { Color = TextColour, Wrap = true, Outline = null, RaycastTarget = false });
        text.Stretch(30, 12, 30, 12);
        AcceptsPointer = false;
        strip.SetActive(false);
    }

    /// <summary>The message shown, or null for none.</summary>
    public string? Message
    {
        get => message;
        set
        {
            if (value == message)
            {
                return;
            }

            message = value;
            text.Text = value ?? "";
            strip.SetActive(!string.IsNullOrEmpty(value));
        }
    }

    /// <summary>Whether the strip is on screen.</summary>
    public bool Showing => strip.ActiveInHierarchy;
}

using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Shop;

/// <summary>
/// A short message over the screen (what a purchase or a share came to): shown for a few seconds, then
/// faded out. A new message replaces the one showing. It takes no presses.
/// </summary>
public sealed class ShopMessage : UINode
{
    public const float ShowSeconds = 5f;
    public const float FadeSeconds = 0.4f;

    public static readonly Vector2 BoxSize = new(960, 230);

    /// <summary>Where the message's centre sits, from the screen's centre.</summary>
    public static readonly Vector2 Offset = new(0, -560);

    private float left = ShowSeconds;

    public ShopMessage(string text)
        : base("ShopMessage")
    {
        AcceptsPointer = false;
        Place(new Vector2(0.5f, 0.5f), Offset, BoxSize);
        var back = AddChild(new PanelNode("Back", new Color(0.16f, 0.1f, 0.05f, 0.9f)) { CornerRadius = 40f, RaycastTarget = false });
        back.Stretch();
        Text = AddChild(new TextNode("Text", text, 40f) { Wrap = true, Bold = false });
        Text.Stretch(36, 20, 36, 20);
    }

    public TextNode Text { get; }

    /// <summary>Shows a message on the screen of the running game, replacing the one showing; null without a screen.</summary>
    public static ShopMessage? Show(string text)
    {
        if (BaseScreen.Current is not { IsDestroying: false } screen)
        {
            return null;
        }

        foreach (var old in screen.UIRoot.FindDescendants<ShopMessage>())
        {
            Destroy(old);
            old.SetActive(false);
        }

        return screen.UIRoot.AddChild(new ShopMessage(text));
    }

    protected override void Update(float deltaTime)
    {
        left -= deltaTime;
        if (left <= 0)
        {
            Destroy(this);
            return;
        }

        Alpha = left < FadeSeconds ? left / FadeSeconds : 1f;
    }
}

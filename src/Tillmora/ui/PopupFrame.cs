using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>The warm panel most popups sit on: a title ribbon on top and a close button at the top right.</summary>
public sealed class PopupFrame
{
    public static readonly Color PanelColour = Color.FromHex("#F6E3B4");
    public static readonly Color InkColour = Color.FromHex("#5B3A1A");

    private PopupFrame(ImageNode panel, TextNode title, AnimatedButton? close)
    {
        Panel = panel;
        Title = title;
        CloseButton = close;
    }

    public ImageNode Panel { get; }

    public TextNode Title { get; }

    public AnimatedButton? CloseButton { get; }

    /// <summary>Builds the frame in the middle of the popup; the close button is left out when <paramref name="closable"/> is false.</summary>
    public static PopupFrame Build(Popup popup, Vector2 size, string title, bool closable = true)
    {
        var panel = popup.AddChild(new ImageNode("Panel", UiPictures.Panel) { Color = PanelColour, CornerRadius = 40f });
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var ribbon = panel.AddChild(new ImageNode("Ribbon", UiPictures.Ribbon) { RaycastTarget = false });
        ribbon.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(Math.Min(size.X - 80, 700), 130));
        var text = ribbon.AddChild(new TextNode("Title", title, 64f));
        text.Stretch(30, 10, 30, 10);
        AnimatedButton? close = null;
        if (closable)
        {
            close = panel.AddChild(new AnimatedButton("CloseButton", UiPictures.ButtonClose));
            close.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(100, 100));
        }

        return new PopupFrame(panel, text, close);
    }

    /// <summary>A big rounded button with a label, under a parent at an offset from its centre.</summary>
    public static AnimatedButton AddButton(Node parent, string name, string picture, string label, Vector2 offset, Vector2 size)
    {
        var button = parent.AddChild(new AnimatedButton(name, picture));
        button.Place(new Vector2(0.5f, 0.5f), offset, size);
        button.AddChild(new TextNode("Text", label, 56f)).Stretch(20, 10, 20, 10);
        return button;
    }

    /// <summary>A text under a parent at an offset from its centre.</summary>
    public static TextNode AddText(Node parent, string name, string text, float fontSize, Vector2 offset, Vector2 size, Color? colour = null)
    {
        var node = parent.AddChild(new TextNode(name, text, fontSize));
        node.Place(new Vector2(0.5f, 0.5f), offset, size);
        if (colour is { } c)
        {
            node.Color = c;
            node.Outline = null;
        }

        return node;
    }
}

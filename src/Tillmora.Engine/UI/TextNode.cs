using Tillmora.Engine.Core;

namespace Tillmora.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A line (or lines) of text in the node's rectangle; it shrinks to fit rather than overflow.</summary>
public class TextNode : UINode, IColored
{
    public TextNode(string? name = null, string text = "", float fontSize = 48f)
        : base(name)
    {
        Text = text;
        FontSize = fontSize;
    }

    public string Text { get; set; }

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; }

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;

    /// <summary>A dark outline around the letters, for text on pictures; null for none.</summary>
    public Color? Outline { get; set; } = new Color(0.18f, 0.12f, 0.08f, 0.9f);

    /// <summary>Whether long text wraps onto more lines inside the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Whether the text may shrink (down to half size) to stay inside its rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public bool Bold { get; set; } = true;
}

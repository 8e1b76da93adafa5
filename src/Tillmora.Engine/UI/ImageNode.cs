using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;

namespace Tillmora.Engine.UI;

/// <summary>A picture (or a plain coloured rectangle when it has none) filling the node's rectangle.</summary>
public class ImageNode : UINode, IColored
{
    public ImageNode(string? name = null, string? picture = null)
        : base(name)
    {
        Picture = picture;
        RaycastTarget = true;
    }

    /// <summary>The picture's name; null draws a rectangle of the tint colour.</summary>
    public string? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keep the picture's shape inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius for plain rectangles, in canvas units.</summary>
    public float CornerRadius { get; set; }

    public bool FlipX { get; set; }

    /// <summary>Sizes the node to its picture's natural size; unknown pictures keep the current size.</summary>
    public ImageNode SetNativeSize()
    {
        var pictures = (Host ?? (EngineHost.HasCurrent ? EngineHost.Current : null))?.Services.Pictures;
        if (Picture is not null && pictures is not null && pictures.TryGetSize(Picture, out var w, out var h))
        {
            Size = new Vector2(w, h);
        }

        return this;
    }
}

/// <summary>A plain panel: a coloured, optionally rounded rectangle that blocks the pointer.</summary>
public class PanelNode : ImageNode
{
    public PanelNode(string? name = null, Color? color = null)
        : base(name)
    {
        Color = color ?? Color.White;
    }
}

using System.Numerics;
using Tillmora.Engine.Core;

namespace Tillmora.Engine.World;

/// <summary>A picture in the world, centred on the node (or on its pivot), sized in world units.</summary>
public class SpriteNode : Node, IColored
{
    public SpriteNode(string? name = null, string? picture = null, Vector2? size = null)
        : base(name)
    {
        Picture = picture;
        Size = size ?? Vector2.One;
    }

    /// <summary>The picture's name; null draws a rectangle of the tint colour.</summary>
    public string? Picture { get; set; }

    /// <summary>Width and height in world units before the node's scale.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Which point of the picture sits on the node's position, as fractions (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    /// <summary>The picture's rectangle in local space.</summary>
    public Rect LocalRect => new(-Size.X * Pivot.X, -Size.Y * Pivot.Y, Size.X, Size.Y);
}

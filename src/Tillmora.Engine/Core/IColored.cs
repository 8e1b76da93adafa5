namespace Tillmora.Engine.Core;

/// <summary>A node drawn with a tint colour (images, sprites, texts).</summary>
public interface IColored
{
    Color Color { get; set; }
}

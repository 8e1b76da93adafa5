using System.Numerics;
using System.Runtime.InteropServices;

namespace Tillmora.Desktop.Rendering;

/// <summary>A screen rectangle in whole pixels, origin top left.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public static readonly PixelRect None = new(0, 0, -1, -1);

    public bool IsNone => W < 0;

    public bool IsEmpty => W <= 0 || H <= 0;

    public int Right => X + W;

    public int Bottom => Y + H;

    public long Area => IsEmpty ? 0 : (long)W * H;

    public PixelRect Intersect(PixelRect o)
    {
        if (o.IsNone)
        {
            return this;
        }

        if (IsNone)
        {
            return o;
        }

        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(Right, o.Right);
        var y1 = Math.Min(Bottom, o.Bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Union(PixelRect o)
    {
        if (o.IsEmpty)
        {
            return this;
        }

        if (IsEmpty)
        {
            return o;
        }

        var x0 = Math.Min(X, o.X);
        var y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(Right, o.Right) - x0, Math.Max(Bottom, o.Bottom) - y0);
    }

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>Whether the two are within <paramref name="gap"/> pixels of each other.</summary>
    public bool Near(PixelRect o, int gap) =>
        !IsEmpty && !o.IsEmpty && X - gap < o.Right && o.X - gap < Right && Y - gap < o.Bottom && o.Y - gap < Bottom;

    public PixelRect Grow(int d) => new(X - d, Y - d, W + (2 * d), H + (2 * d));
}

/// <summary>
/// One textured quad as it lands on the screen: its texture, its four corners in screen pixels (top
/// left, bottom left, bottom right, top right), texture coordinates, premultiplied colour, and the
/// scissor it is cut by. Two equal items draw exactly the same pixels.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawItem : IEquatable<DrawItem>
{
    public uint Texture;
    public Vector2 TopLeft;
    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public float U0;
    public float V0;
    public float U1;
    public float V1;
    public PremulColor Colour;
    public PixelRect Clip;

    /// <summary>The pixels the quad can touch: its corners' bounds, cut by its scissor.</summary>
    public readonly PixelRect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, BottomLeft), Vector2.Min(BottomRight, TopRight));
            var max = Vector2.Max(Vector2.Max(TopLeft, BottomLeft), Vector2.Max(BottomRight, TopRight));
            if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            {
                return new PixelRect(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
            }

            var x0 = (int)MathF.Floor(Math.Clamp(min.X, -1e6f, 1e6f)) - 1;
            var y0 = (int)MathF.Floor(Math.Clamp(min.Y, -1e6f, 1e6f)) - 1;
            var x1 = (int)MathF.Ceiling(Math.Clamp(max.X, -1e6f, 1e6f)) + 1;
            var y1 = (int)MathF.Ceiling(Math.Clamp(max.Y, -1e6f, 1e6f)) + 1;
            return new PixelRect(x0, y0, x1 - x0, y1 - y0).Intersect(Clip);
        }
    }

    public readonly bool Equals(DrawItem o) =>
        MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(in this, 1)).SequenceEqual(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(in o, 1)));

    public override readonly bool Equals(object? obj) => obj is DrawItem o && Equals(o);

    public override readonly int GetHashCode() => (int)Hash();

    /// <summary>A 64-bit hash of every field, for comparing frames quickly.</summary>
    public readonly ulong Hash()
    {
        var words = MemoryMarshal.Cast<byte, uint>(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(in this, 1)));
        var h = 0x9E3779B97F4A7C15UL;
        foreach (var w in words)
        {
            h = (h ^ w) * 0x100000001B3UL;
            h ^= h >> 29;
        }

        return h;
    }
}

/// <summary>
/// Everything one frame draws, in order: the colour the screen is cleared to and the quads. The renderer
/// fills one of these from the node tree each frame and compares it with the frame on screen, so that
/// only what changed is drawn again. Its arrays grow as needed and are reused, so filling it does not
/// allocate once it has reached the frame's size.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[1024];
    private ulong[] hashes = new ulong[1024];
    private PixelRect[] bounds = new PixelRect[1024];

    public int Count { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public PremulColor ClearColour { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public ReadOnlySpan<ulong> Hashes => hashes.AsSpan(0, Count);

    public ReadOnlySpan<PixelRect> AllBounds => bounds.AsSpan(0, Count);

    public ref readonly DrawItem this[int i] => ref items[i];

    public PixelRect Screen => new(0, 0, Width, Height);

    public void Begin(int width, int height, PremulColor clear)
    {
        Count = 0;
        Width = width;
        Height = height;
        ClearColour = clear;
    }

    public void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref hashes, Count * 2);
            Array.Resize(ref bounds, Count * 2);
        }

        items[Count] = item;
        hashes[Count] = item.Hash();
        bounds[Count] = item.Bounds.Intersect(Screen);
        Count++;
    }

    /// <summary>Adds a quad given by a local rectangle (y up), a transform to screen pixels and texture coordinates.</summary>
    public void Quad(uint texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, PremulColor c, PixelRect clip)
    {
        Add(new DrawItem
        {
            Texture = texture,
            TopLeft = Vector2.Transform(new Vector2(x0, y1), m),
            BottomLeft = Vector2.Transform(new Vector2(x0, y0), m),
            BottomRight = Vector2.Transform(new Vector2(x1, y0), m),
            TopRight = Vector2.Transform(new Vector2(x1, y1), m),
            U0 = u0,
            V0 = v0,
            U1 = u1,
            V1 = v1,
            Colour = c,
            Clip = clip,
        });
    }

    /// <summary>Makes this list the first <paramref name="count"/> items of another, on the same screen.</summary>
    public void CopyFrom(DrawList source, int count)
    {
        Begin(source.Width, source.Height, source.ClearColour);
        if (items.Length < count)
        {
            var size = Math.Max(count, items.Length * 2);
            items = new DrawItem[size];
            hashes = new ulong[size];
            bounds = new PixelRect[size];
        }

        source.Items[..count].CopyTo(items);
        source.Hashes[..count].CopyTo(hashes);
        source.AllBounds[..count].CopyTo(bounds);
        Count = count;
    }

    /// <summary>Whether both lists draw the same picture (same size, clear colour and items).</summary>
    public bool SameAs(DrawList o) =>
        o.Width == Width && o.Height == Height && o.ClearColour == ClearColour && o.Count == Count &&
        Hashes.SequenceEqual(o.Hashes) && Items.SequenceEqual(o.Items);
}

using Raylib_cs;
using Tillmora.Desktop.Pictures;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// Baked pictures on the graphics card, by name. A picture is baked at twice the size it is drawn at
/// (premultiplied, mipmapped, trilinear), and baked again only when drawn more than a quarter larger.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    public const int MaxSide = 2048;

    private readonly PictureLibrary library;
    private readonly Dictionary<string, Baked> baked = new(StringComparer.Ordinal);
    private int libraryVersion;
    private Texture2D disc;

    public PictureTextures(PictureLibrary library)
    {
        this.library = library;
        libraryVersion = library.Version;
    }

    public PictureLibrary Library => library;

    /// <summary>How many bakes ran (start-up and resizes), for the log and checks.</summary>
    public int BakeCount { get; private set; }

    /// <summary>A white disc filling its texture, for rounded rectangles drawn in nine pieces.</summary>
    public Texture2D Disc
    {
        get
        {
            if (disc.Id == 0)
            {
                var p = new Painter(256, 256, 256, 256);
                p.Fill(Shape.Circle(128, 128, 127), Engine.Core.Color.White);
                disc = Upload(p.ToRgba(), 256, 256);
            }

            return disc;
        }
    }

    /// <summary>The texture of a picture drawn at about this many screen pixels.</summary>
    public Texture2D Get(string name, float drawnWidth, float drawnHeight, out PictureLibrary.Entry entry)
    {
        if (libraryVersion != library.Version)
        {
            Clear();
            libraryVersion = library.Version;
        }

        entry = library.Resolve(name);
        var needed = 2f * MathF.Max(drawnWidth / entry.Width, drawnHeight / entry.Height);
        var cap = MaxSide / MathF.Max(entry.Width, entry.Height);
        needed = Math.Clamp(needed, 4f / MathF.Min(entry.Width, entry.Height), cap);
        if (baked.TryGetValue(entry.Name, out var b) && (b.Scale * 1.25f >= needed || b.Scale >= cap * 0.999f))
        {
            return b.Texture;
        }

        var scale = b.Texture.Id != 0 ? MathF.Min(cap, MathF.Max(needed, b.Scale * 1.25f)) : needed;
        var w = Math.Max(1, (int)MathF.Ceiling(entry.Width * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(entry.Height * scale));
        var painter = library.Paint(entry.Name, w, h);
        if (b.Texture.Id != 0)
        {
            Raylib.UnloadTexture(b.Texture);
        }

        var tex = Upload(painter.ToRgba(), w, h);
        baked[entry.Name] = new Baked(tex, scale);
        BakeCount++;
        return tex;
    }

    private static Texture2D Upload(byte[] rgba, int w, int h)
    {
        Texture2D tex;
        fixed (byte* data = rgba)
        {
            var img = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }

        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void Clear()
    {
        foreach (var b in baked.Values)
        {
            Raylib.UnloadTexture(b.Texture);
        }

        baked.Clear();
    }

    public void Dispose()
    {
        Clear();
        if (disc.Id != 0)
        {
            Raylib.UnloadTexture(disc);
            disc = default;
        }
    }

    private readonly record struct Baked(Texture2D Texture, float Scale);
}

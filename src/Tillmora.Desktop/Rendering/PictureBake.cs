using Tillmora.Desktop.Pictures;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// A picture baked into pixels, ready to upload: its 8-bit premultiplied RGBA with every mipmap level
/// after the full-size one (each half the size, down to one pixel), in the layout raylib uploads in one
/// call. Baking needs no graphics context, so it runs on worker threads.
/// </summary>
public sealed class PictureBake
{
    private PictureBake(string name, float scale, int width, int height, byte[] data, int levels)
    {
        Name = name;
        Scale = scale;
        Width = width;
        Height = height;
        Data = data;
        Levels = levels;
    }

    public string Name { get; }

    /// <summary>Pixels per natural unit.</summary>
    public float Scale { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every level, largest first.</summary>
    public byte[] Data { get; }

    public int Levels { get; }

    /// <summary>Whether it came from the cache folder rather than being painted.</summary>
    public bool FromCache { get; init; }

    /// <summary>The pixel size a picture is baked at for a scale (pixels per natural unit).</summary>
    public static (int W, int H) PixelSize(PictureLibrary.Entry entry, float scale) =>
        (Math.Max(1, (int)MathF.Ceiling(entry.Width * scale)), Math.Max(1, (int)MathF.Ceiling(entry.Height * scale)));

    /// <summary>Paints a picture, or takes it from the cache when it holds this very bake, and adds its mipmaps.</summary>
    public static PictureBake Make(PictureLibrary library, PictureLibrary.Entry entry, float scale, PictureCache? cache)
    {
        var (w, h) = PixelSize(entry, scale);
        var data = new byte[MipBytes(w, h)];
        var fromCache = cache is not null && cache.TryRead(entry.Name, w, h, data.AsSpan(0, w * h * 4));
        if (!fromCache)
        {
            library.Paint(entry.Name, w, h).WriteRgba(data.AsSpan(0, w * h * 4));
            cache?.Write(entry.Name, w, h, data.AsSpan(0, w * h * 4));
        }

        var levels = BuildMips(data, w, h);
        return new PictureBake(entry.Name, scale, w, h, data, levels) { FromCache = fromCache };
    }

    /// <summary>Bytes for a level of w x h and every smaller one.</summary>
    public static int MipBytes(int w, int h, int channels = 4)
    {
        var total = 0;
        while (true)
        {
            total += w * h * channels;
            if (w == 1 && h == 1)
            {
                return total;
            }

            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
    }

    /// <summary>Fills each level after the first with the average of the 2 x 2 pixels under it; returns the level count.</summary>
    public static int BuildMips(byte[] data, int w, int h, int channels = 4)
    {
        var levels = 1;
        var src = 0;
        var c4 = channels;
        while (w > 1 || h > 1)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var dst = src + (w * h * c4);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(h - 1, y * 2);
                var y1 = Math.Min(h - 1, (y * 2) + 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(w - 1, x * 2);
                    var x1 = Math.Min(w - 1, (x * 2) + 1);
                    var a = src + (((y0 * w) + x0) * c4);
                    var b = src + (((y0 * w) + x1) * c4);
                    var c = src + (((y1 * w) + x0) * c4);
                    var d = src + (((y1 * w) + x1) * c4);
                    var o = dst + (((y * nw) + x) * c4);
                    for (var k = 0; k < c4; k++)
                    {
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                    }
                }
            }

            src = dst;
            w = nw;
            h = nh;
            levels++;
        }

        return levels;
    }
}

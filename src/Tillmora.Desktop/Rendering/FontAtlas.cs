using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// The game's one font: a TTF found through fontconfig (or Debian's DejaVu, or raylib's built-in font),
/// rasterised once with every character the game shows, its atlas premultiplied and mipmapped so text
/// stays smooth at any size. Glyphs are drawn as quads, so text rotates and scales with its node. The
/// outlines texts wear are baked too, at a few thicknesses (see <see cref="OutlineGlyphs"/>).
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphMetrics, IDisposable
{
    public const int BaseSize = 96;
    public const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly int[] asciiIndex = new int[256];
    private readonly Dictionary<int, int> otherIndex = new();
    private readonly Font font;
    private readonly Texture2D texture;
    private readonly int fallbackIndex;
    private readonly float spacing;
    private Outline[] outlines = Array.Empty<Outline>();
    private Task<(OutlineGlyphs Glyphs, int Levels, byte[] Data)[]>? outlinesBaking;

    private FontAtlas(Font font, Texture2D texture, string source, Task<(OutlineGlyphs Glyphs, int Levels, byte[] Data)[]>? outlinesBaking = null)
    {
        this.font = font;
        this.texture = texture;
        this.outlinesBaking = outlinesBaking;
        Source = source;
        Array.Fill(asciiIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256)
            {
                asciiIndex[cp] = i;
            }
            else
            {
                otherIndex[cp] = i;
            }
        }

        fallbackIndex = asciiIndex['?'] >= 0 ? asciiIndex['?'] : 0;
        spacing = source == "built-in" ? 1f / font.BaseSize : 0f;
    }

    /// <summary>Where the font came from: a file path or "built-in".</summary>
    public string Source { get; }

    /// <summary>An outline's reach as a share of the font size; small text gets at least <see cref="MinOutlinePixels"/>.</summary>
    public const float OutlineShare = 0.06f;

    public const float MinOutlinePixels = 1.2f;

    /// <summary>
    /// The reaches the outlines are baked at, in atlas pixels: the plain share of the font size, then
    /// thicker ones for text small enough that the minimum in pixels applies (each a quarter thicker,
    /// so a text's outline is never more than an eighth off what it asks for).
    /// </summary>
    public static readonly float[] OutlineReaches = { OutlineShare * BaseSize, OutlineShare * BaseSize * 1.26f, OutlineShare * BaseSize * 1.59f, OutlineShare * BaseSize * 2f };

    /// <summary>
    /// Whether outlines come baked (one quad a letter); otherwise (the built-in font, or while they are
    /// still being baked as the game starts) they are drawn as eight offset copies.
    /// </summary>
    public bool HasOutlines => outlines.Length > 0;

    /// <summary>Puts the baked outlines on the card once the worker has them (the frame loop's thread only).</summary>
    public void UploadReady()
    {
        if (outlinesBaking is not { IsCompleted: true } task)
        {
            return;
        }

        outlinesBaking = null;
        if (!task.IsCompletedSuccessfully)
        {
            return;
        }

        var result = new Outline[task.Result.Length];
        for (var i = 0; i < result.Length; i++)
        {
            var (o, levels, data) = task.Result[i];
            uint id;
            fixed (byte* p = data)
            {
                // grey and alpha, half the memory of colour: white premultiplied by its coverage
                id = Rlgl.LoadTexture(p, o.Width, o.Height, PixelFormat.UncompressedGrayAlpha, levels);
            }

            var tex = new Texture2D { Id = id, Width = o.Width, Height = o.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            result[i] = new Outline(tex, o.Radius, o.Margin, o.Cells);
        }

        outlines = result;
    }

    /// <summary>Every character the game can show: ASCII, Latin-1 and a few symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2665, 0x2713, 0x2714, 0x2716, 0x221E, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>The font file to use: the system's own bold sans-serif on Windows and macOS, else fontconfig's bold sans-serif, else DejaVu Sans Bold, else none.</summary>
    public static string? FindFontFile()
    {
        if (SystemFont() is { } own)
        {
            return own;
        }

        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "sans-serif:bold" })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                var output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (IsUsable(output))
                {
                    return output;
                }
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig is not installed
        }

        return IsUsable(DejaVuBold) ? DejaVuBold : null;
    }

    /// <summary>
    /// Where there is no fontconfig: on Windows a bold sans-serif every version since Vista has (Segoe
    /// UI) or an older one, on macOS Arial Bold from the system's supplemental fonts.
    /// </summary>
    private static string? SystemFont()
    {
        string[] candidates;
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            candidates = string.IsNullOrEmpty(fonts) ? [] : new[] { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf" }.Select(f => Path.Combine(fonts, f)).ToArray();
        }
        else if (OperatingSystem.IsMacOS())
        {
            candidates = ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"];
        }
        else
        {
            return null;
        }

        return candidates.FirstOrDefault(IsUsable);
    }

    private static bool IsUsable(string path) =>
        path.Length > 0 && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    public static FontAtlas Load(Action<string> log)
    {
        var path = FindFontFile();
        if (path is not null)
        {
            var cps = Codepoints();
            var f = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                var outlines = BakeOutlines(f);
                var tex = Premultiplied(f.Texture);
                Raylib.UnloadTexture(f.Texture);
                return new FontAtlas(f, tex, path, outlines);
            }

            log($"font '{path}' could not be loaded; using the built-in font");
        }
        else
        {
            log("no TTF font found (install fonts-dejavu-core); using the built-in font");
        }

        var d = Raylib.GetFontDefault();
        return new FontAtlas(d, Premultiplied(d.Texture), "built-in");
    }

    /// <summary>Starts baking the glyphs' outlines at each reach on worker threads, with their mipmaps, ready to upload.</summary>
    private static Task<(OutlineGlyphs Glyphs, int Levels, byte[] Data)[]> BakeOutlines(Font f)
    {
        var img = Raylib.LoadImageFromTexture(f.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var w = img.Width;
        var h = img.Height;
        var alpha = new byte[w * h];
        var px = (byte*)img.Data;
        for (var i = 0; i < alpha.Length; i++)
        {
            alpha[i] = px[(i * 4) + 3];
        }

        Raylib.UnloadImage(img);
        var pad = f.GlyphPadding;
        var boxes = new GlyphCell[f.GlyphCount];
        for (var i = 0; i < boxes.Length; i++)
        {
            var r = f.Recs[i];
            boxes[i] = new GlyphCell((int)r.X - pad, (int)r.Y - pad, (int)r.Width + (2 * pad), (int)r.Height + (2 * pad));
        }

        return Task.Run(() =>
        {
            var baked = new (OutlineGlyphs, int, byte[])[OutlineReaches.Length];
            Parallel.For(0, baked.Length, i =>
            {
                var o = OutlineGlyphs.Build(alpha, w, boxes, OutlineReaches[i]);
                var data = new byte[PictureBake.MipBytes(o.Width, o.Height, 2)];
                for (var p = 0; p < o.Alpha.Length; p++)
                {
                    data[2 * p] = o.Alpha[p];
                    data[(2 * p) + 1] = o.Alpha[p];
                }

                baked[i] = (o, PictureBake.BuildMips(data, o.Width, o.Height, 2), data);
            });
            return baked;
        });
    }

    private static Texture2D Premultiplied(Texture2D source)
    {
        var img = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public float Advance(int codepoint)
    {
        var i = IndexOf(codepoint);
        var g = font.Glyphs[i];
        var adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return (adv / (float)font.BaseSize) + spacing;
    }

    private int IndexOf(int cp)
    {
        if (cp is >= 0 and < 256)
        {
            var i = asciiIndex[cp];
            return i >= 0 ? i : fallbackIndex;
        }

        return otherIndex.TryGetValue(cp, out var j) ? j : fallbackIndex;
    }

    /// <summary>
    /// Adds one line's glyphs to a frame. (x, top) is the line's top-left corner in the node's local
    /// space (y up); size is the font size in local units.
    /// </summary>
    public void AppendLine(DrawList list, PixelRect clip, string text, int start, int length, float x, float top, float size, in Matrix3x2 m, PremulColor colour)
    {
        var k = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        var end = start + length;
        for (var i = start; i < end; i++)
        {
            var cp = CodepointAt(text, ref i, end);
            var gi = IndexOf(cp);
            var g = font.Glyphs[gi];
            var r = font.Recs[gi];
            if (cp != ' ' && cp != 0xA0 && r.Width > 0)
            {
                var gx0 = x + ((g.OffsetX - pad) * k);
                var gy1 = top - ((g.OffsetY - pad) * k);
                var gx1 = gx0 + ((r.Width + (2 * pad)) * k);
                var gy0 = gy1 - ((r.Height + (2 * pad)) * k);
                list.Quad(
                    texture.Id, m, gx0, gy0, gx1, gy1,
                    (r.X - pad) / tw, (r.Y - pad) / th, (r.X + r.Width + pad) / tw, (r.Y + r.Height + pad) / th,
                    colour, clip);
            }

            x += ((g.AdvanceX != 0 ? g.AdvanceX : r.Width) * k) + (spacing * size);
        }
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the low half of a surrogate pair that ends before <paramref name="end"/>.</summary>
    private static int CodepointAt(string text, ref int i, int end)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            var cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }

        return text[i];
    }

    /// <summary>
    /// Adds one line's outline, a quad a letter, from the outlines baked nearest to
    /// <paramref name="reach"/> (the outline's reach in atlas pixels). Arguments as for <see cref="AppendLine"/>.
    /// </summary>
    public void AppendOutlineLine(DrawList list, PixelRect clip, string text, int start, int length, float x, float top, float size, in Matrix3x2 m, PremulColor colour, float reach)
    {
        var o = outlines[0];
        var best = float.MaxValue;
        foreach (var candidate in outlines)
        {
            var off = MathF.Abs(MathF.Log(candidate.Radius / MathF.Max(reach, 0.01f)));
            if (off < best)
            {
                best = off;
                o = candidate;
            }
        }

        var k = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var tw = (float)o.Texture.Width;
        var th = (float)o.Texture.Height;
        var margin = o.Margin * k;
        var end = start + length;
        for (var i = start; i < end; i++)
        {
            var cp = CodepointAt(text, ref i, end);
            var gi = IndexOf(cp);
            var g = font.Glyphs[gi];
            var r = font.Recs[gi];
            if (cp != ' ' && cp != 0xA0 && r.Width > 0)
            {
                var gx0 = x + ((g.OffsetX - pad) * k) - margin;
                var gy1 = top - ((g.OffsetY - pad) * k) + margin;
                var gx1 = gx0 + ((r.Width + (2 * pad)) * k) + (2 * margin);
                var gy0 = gy1 - ((r.Height + (2 * pad)) * k) - (2 * margin);
                var c = o.Cells[gi];
                list.Quad(o.Texture.Id, m, gx0, gy0, gx1, gy1, c.X / tw, c.Y / th, (c.X + c.W) / tw, (c.Y + c.H) / th, colour, clip);
            }

            x += ((g.AdvanceX != 0 ? g.AdvanceX : r.Width) * k) + (spacing * size);
        }
    }

    public void Dispose()
    {
        foreach (var o in outlines)
        {
            Raylib.UnloadTexture(o.Texture);
        }

        Raylib.UnloadTexture(texture);
        if (Source != "built-in")
        {
            // the font's own texture went when the premultiplied copy was made
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
    }

    private sealed record Outline(Texture2D Texture, float Radius, int Margin, GlyphCell[] Cells);
}

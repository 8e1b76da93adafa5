/*
 * Builds a contact sheet of a picture library in a plain RGBA byte array and can save it to disk.
 * Build sorts the names into small and big pictures, works out the grid, fills the page, then has
 * DrawCard paint each card with its picture and label; Write calls Build and hands the pixels to
 * raylib. The nested GlyphSet holds native glyph memory, so it is loaded once per sheet and
 * disposed when Build ends. The drawing steps change only red, green and blue, relying on the page
 * fill having set alpha to 255.
 */
using Raylib_cs;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// One sheet of every registered picture, each on its own card with its name under it, so a missing
/// or clashing picture shows at a glance. Everything is painted in memory (no window needed): the
/// pictures by their draw routines, the names from the game's TTF font rasterised on the CPU.
/// </summary>
public static unsafe class GallerySheet
{
    public const int Columns = 10;
    /// <summary>
    /// Pitch of the small grid in pixels. Cards are drawn 8 smaller, with a 4-pixel margin on each
    /// side, so neighbours stand 8 apart.
    /// </summary>
    public const int Cell = 208;
    /// <summary>
    /// Side of the square a small picture is scaled to fit, up or down, inside its 200-pixel card.
    /// </summary>
    public const int Box = 176;
    /// <summary>
    /// Measured up from a card's bottom edge to place the name. Big cells grow by this much, while
    /// small ones keep the name within Cell.
    /// </summary>
    public const int LabelHeight = 26;

    /// <summary>Pictures at least this large (natural units) get a big card of their own.</summary>
    public const float BigSide = 1000;

    public const int BigBox = 600;

    private static readonly byte[] Page = { 0xE6, 0xE1, 0xD6 };
    private static readonly byte[] CardColour = { 0xF7, 0xF4, 0xEE };
    private static readonly byte[] CardEdge = { 0xC9, 0xC1, 0xB2 };

    /// <summary>The sheet as 8-bit RGBA rows (opaque), with its size.</summary>
    public static (byte[] Rgba, int Width, int Height) Build(PictureLibrary library, string? fontFile)
    {
        var names = library.Names;
        var small = new List<string>();
        var big = new List<string>();
        foreach (var name in names)
        {
            // The longer side decides: 1200 by 300 counts as big, 999 by 999 as small. Each list
            // keeps the order of library.Names.
            library.TryGetSize(name, out var w, out var h);
            (MathF.Max(w, h) >= BigSide ? big : small).Add(name);
        }

        var bigCell = BigBox + 32;
        // 2080 / 632 gives 3 big cards a row. The Max keeps the divisor used below at 1 or more
        // should BigBox outgrow the sheet's width.
        var bigColumns = Math.Max(1, (Columns * Cell) / bigCell);
        // Division rounded up: 25 small pictures give (25 + 9) / 10 = 3 rows, and none give 0,
        // which lets the big cards start at the top.
        var smallRows = (small.Count + Columns - 1) / Columns;
        var bigRows = (big.Count + bigColumns - 1) / bigColumns;
        var width = Columns * Cell;
        // The extra 16 pixels keep the height above zero even when the library is empty.
        var height = (smallRows * Cell) + (bigRows * (bigCell + LabelHeight)) + 16;
        var sheet = new byte[width * height * 4];
        for (var i = 0; i < sheet.Length; i += 4)
        {
            sheet[i] = Page[0];
            sheet[i + 1] = Page[1];
            sheet[i + 2] = Page[2];
            sheet[i + 3] = 255;
        }

        using var text = GlyphSet.Load(fontFile, 17);
        for (var i = 0; i < small.Count; i++)
        {
            var x = (i % Columns) * Cell;
            var y = (i / Columns) * Cell;
            DrawCard(sheet, width, library, small[i], x + 4, y + 4, Cell - 8, Cell - 8, Box, text);
        }

        var top = smallRows * Cell;
        for (var i = 0; i < big.Count; i++)
        {
            var x = (i % bigColumns) * bigCell;
            var y = top + ((i / bigColumns) * (bigCell + LabelHeight));
            DrawCard(sheet, width, library, big[i], x + 4, y + 4, bigCell - 8, bigCell + LabelHeight - 8, BigBox, text);
        }

        return (sheet, width, height);
    }

    /// <summary>Writes the sheet as a PNG file; returns an error text, or null when written.</summary>
    public static string? Write(PictureLibrary library, string? fontFile, string path)
    {
        var (rgba, w, h) = Build(library, fontFile);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }

        // The image only borrows the managed array, so the array must stay pinned until the export
        // returns and raylib must not be asked to unload it. ExportImage picks the file format
        // from the path's extension.
        fixed (byte* data = rgba)
        {
            var img = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, path) ? null : "the picture could not be written";
        }
    }

    /// <summary>
    /// The card rectangle is in sheet pixels and must lie wholly inside the sheet, as neither the
    /// fills nor the picture copy clip.
    /// </summary>
    private static void DrawCard(byte[] sheet, int sheetW, PictureLibrary library, string name, int x, int y, int w, int h, int box, GlyphSet text)
    {
        FillRect(sheet, sheetW, x, y, w, h, CardEdge);
        FillRect(sheet, sheetW, x + 1, y + 1, w - 2, h - 2, CardColour);
        library.TryGetSize(name, out var nw, out var nh);
        // The tighter side sets the scale, which keeps the proportions: 88 by 44 in a box of 176
        // gives 2, so 176 by 88. The Max calls leave a very thin picture at least one pixel wide.
        var scale = MathF.Min(box / nw, box / nh);
        var pw = Math.Max(1, (int)MathF.Round(nw * scale));
        var ph = Math.Max(1, (int)MathF.Round(nh * scale));
        var painter = library.Paint(name, pw, ph);
        var px = x + ((w - pw) / 2);
        var py = y + 6 + ((box - ph) / 2);
        var src = painter.ToRgba();
        for (var j = 0; j < ph; j++)
        {
            for (var i = 0; i < pw; i++)
            {
                var s = ((j * pw) + i) * 4;
                var d = (((py + j) * sheetW) + px + i) * 4;
                // The painter's colours are already multiplied by alpha, so the source is added as
                // it is and only the card is weakened. White at half alpha arrives as 128, giving
                // 128 + 247 * 127 / 255 = 251. The Min guards the byte cast against a sum above
                // 255.
                var keep = 255 - src[s + 3];
                for (var k = 0; k < 3; k++)
                {
                    sheet[d + k] = (byte)Math.Min(255, src[s + k] + ((sheet[d + k] * keep) / 255));
                }
            }
        }

        text.Draw(sheet, sheetW, name, x + (w / 2), y + h - LabelHeight + 2, w - 8);
    }

    private static void FillRect(byte[] sheet, int sheetW, int x, int y, int w, int h, byte[] rgb)
    {
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                var d = ((j * sheetW) + i) * 4;
                sheet[d] = rgb[0];
                sheet[d + 1] = rgb[1];
                sheet[d + 2] = rgb[2];
            }
        }
    }

    /// <summary>ASCII glyphs rasterised from a TTF file on the CPU; draws nothing when there is no font.</summary>
    private sealed class GlyphSet : IDisposable
    {
        private readonly GlyphInfo* glyphs;
        private readonly int count;
        private readonly int size;

        private GlyphSet(GlyphInfo* glyphs, int count, int size)
        {
            this.glyphs = glyphs;
            this.count = count;
            this.size = size;
        }

        public static GlyphSet Load(string? fontFile, int size)
        {
            // A null pointer with count 0 stands for having no font. Draw and Dispose both test
            // the pointer, so Build needs no check.
            if (fontFile is null || !File.Exists(fontFile))
            {
                return new GlyphSet(null, 0, size);
            }

            var bytes = File.ReadAllBytes(fontFile);
            // Codes 32 to 126 in order, so a character's slot is its code minus 32; Glyph depends
            // on this.
            var codepoints = Enumerable.Range(32, 95).ToArray();
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
            {
                var g = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
                return new GlyphSet(g, g is null ? 0 : codepoints.Length, size);
            }
        }

        /// <summary>Dark text centred on a point, shrunk to fit a width.</summary>
        public void Draw(byte[] sheet, int sheetW, string textValue, int centreX, int top, int maxWidth)
        {
            if (glyphs is null)
            {
                return;
            }

            var width = 0;
            foreach (var ch in textValue)
            {
                width += Glyph(ch).AdvanceX;
            }

            // long names are squeezed sideways rather than cut off
            var squeeze = width > maxWidth ? maxWidth / (float)width : 1f;
            // Half the squeezed width left of the centre: a name measuring 240 in a maximum of 192
            // gets a squeeze of 0.8 and starts 96 pixels left.
            var pen = centreX - (width * squeeze / 2f);
            var sheetH = sheet.Length / 4 / sheetW;
            foreach (var ch in textValue)
            {
                var g = Glyph(ch);
                var img = g.Image;
                var alpha = (byte*)img.Data;
                for (var j = 0; j < img.Height && alpha is not null; j++)
                {
                    for (var i = 0; i < img.Width; i++)
                    {
                        var a = alpha[(j * img.Width) + i];
                        // Only the horizontal position is scaled, so when squeezed, several glyph
                        // columns can land on one sheet column and are blended in turn.
                        var sx = (int)(pen + ((g.OffsetX + i) * squeeze));
                        var sy = top + g.OffsetY + j;
                        if (a == 0 || sx < 0 || sx >= sheetW || sy < 0 || sy >= sheetH)
                        {
                            continue;
                        }

                        var d = ((sy * sheetW) + sx) * 4;
                        for (var k = 0; k < 3; k++)
                        {
                            // Glyph images hold one coverage byte per pixel, so both sides are
                            // weighted here: 0 leaves the card as it is, 255 gives plain 0x3A
                            // grey.
                            sheet[d + k] = (byte)((sheet[d + k] * (255 - a) / 255) + (0x3A * a / 255));
                        }
                    }
                }

                pen += g.AdvanceX * squeeze;
            }
        }

        private GlyphInfo Glyph(char ch)
        {
            // Characters outside the loaded range fall back to the question mark in slot 31: code
            // 233 gives 201, past the 95 loaded. Needs a non-null glyph pointer, which Draw checks
            // first.
            var i = ch - 32;
            return glyphs[i >= 0 && i < count ? i : '?' - 32];
        }

        public void Dispose()
        {
            if (glyphs is not null)
            {
                Raylib.UnloadFontData(glyphs, count);
            }
        }

        public override string ToString() => $"{count} glyphs at {size} px";
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using Tillmora.Engine.Core;
using Color = Tillmora.Engine.Core.Color;
using static Tillmora.Desktop.Pictures.Palette;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The game's icon, for the window, the desktop's menu and the task bar: a rounded tile of sky over a
/// green hill with a furrowed bed, a big sprout growing from it and the sun behind. Big simple shapes,
/// so it still reads as a sprout on a field at 16 pixels.
/// </summary>
internal static unsafe class AppIcon
{
    public const string Name = "app_icon";

    /// <summary>The sizes an icon theme's hicolor folders hold application icons at.</summary>
    public static readonly int[] ThemeSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The sizes handed to the window (the system picks the one it needs).</summary>
    public static readonly int[] WindowSizes = { 16, 32, 48, 64, 128 };

    public static void Register(PictureLibrary lib) => lib.Register(Name, 512, 512, Draw);

    /// <summary>
    /// The icon at a square pixel size as 8-bit RGBA rows with straight (not premultiplied) alpha, as
    /// PNG files and window icons expect.
    /// </summary>
    public static byte[] Rgba(PictureLibrary lib, int side)
    {
        var rgba = lib.Paint(Name, side, side).ToRgba();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                rgba[i + k] = (byte)Math.Min(255, ((rgba[i + k] * 255) + (a / 2)) / a);
            }
        }

        return rgba;
    }

    /// <summary>Writes the icon at a square pixel size as a PNG file (needs no window).</summary>
    public static void WritePng(PictureLibrary lib, int side, string path)
    {
        var rgba = Rgba(lib, side);
        fixed (byte* data = rgba)
        {
            var img = new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, path))
            {
                throw new IOException($"the icon {path} could not be written");
            }
        }
    }

    /// <summary>Gives the open window the icon at several sizes, for its title bar, the task bar and the switcher.</summary>
    public static void SetOnWindow(PictureLibrary lib)
    {
        var images = new Image[WindowSizes.Length];
        try
        {
            for (var i = 0; i < WindowSizes.Length; i++)
            {
                var side = WindowSizes[i];
                var rgba = Rgba(lib, side);
                var data = NativeMemory.Alloc((nuint)rgba.Length);
                rgba.CopyTo(new Span<byte>(data, rgba.Length));
                images[i] = new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }

            // the window library copies the pixels
            fixed (Image* list = images)
            {
                Raylib.SetWindowIcons(list, images.Length);
            }
        }
        finally
        {
            foreach (var img in images)
            {
                NativeMemory.Free(img.Data);
            }
        }
    }

    private static void Draw(Painter painter)
    {
        var p = Pen.Centred(painter, 256);
        var tile = p.Box(-118, -118, 236, 236, 54);

        // the tile: sky, the sun low in its corner, then the hill across the bottom
        p.Fill(tile.Move(0, 5 * p.S), new Color(0.1f, 0.06f, 0.02f, 0.35f), 6);
        p.Fill(tile, H("#2F7DB8"));
        var inside = tile.Shrink(6 * p.S);
        p.Vertical(inside, H("#7CCBF5"), H("#D8F1FC"));
        Symbols.Sun(p.At(60, -62, 0.72f));
        var hill = inside.Intersect(p.Ellipse(0, 150, 200, 108));
        p.Fill(hill, H("#3E8E2E"));
        p.Vertical(hill.Intersect(Shape.Below(p.Y(50))), H("#7CD14E"), H("#4FA83A"));

        // the furrowed bed the sprout grows from
        var bed = p.Ellipse(0, 78, 78, 26);
        p.Toon(bed, Soil, outline: 5, shadow: false, highlight: false);
        foreach (var y in new[] { 72f, 86f })
        {
            p.Fill(p.Line(-50, y, 50, y, 4).Intersect(bed.Shrink(8 * p.S)), Painter.Darken(Soil, 0.72f));
        }

        // the sprout: a stem and two broad leaves, drawn large
        p.Toon(p.Line(0, 72, 0, -6, 14), DarkLeaf, outline: 3, shadow: false, highlight: false);
        p.Toon(p.Leaf(-40, -20, 92, 48, -150), Leaf, outline: 5);
        p.Toon(p.Leaf(42, -36, 100, 52, -30), Leaf, outline: 5);
        p.Fill(p.Line(-12, -4, -62, -34, 3).Intersect(p.Leaf(-40, -20, 92, 48, -150)), Painter.Darken(Leaf, 0.7f));
        p.Fill(p.Line(12, -14, 74, -56, 3).Intersect(p.Leaf(42, -36, 100, 52, -30)), Painter.Darken(Leaf, 0.7f));

        // a gleam on the tile's top edge, as the other pictures have
        p.Fill(inside.Intersect(Shape.Above(p.Y(-104))), new Color(1, 1, 1, 0.25f));
    }
}

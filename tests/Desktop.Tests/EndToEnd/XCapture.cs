/*
 * Copies a window's current pixels out of the X server through Xlib and holds them as a plain RGBA
 * array that tests can index or count colours in. XCapture.Window opens its own connection for
 * each capture, fetches the image, unpacks each pixel by the image's colour masks, and releases
 * the native memory and the connection even when it throws. The resulting WindowShot is wholly
 * managed and outlives both.
 */
using System.Runtime.InteropServices;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>What a window showed at one moment, as RGBA rows top first.</summary>
public sealed record WindowShot(int Width, int Height, byte[] Rgba)
{
    /// <summary>
    /// Rows follow one another without padding, four bytes a pixel: at width 1280, pixel (2, 1)
    /// starts at (1280 + 2) * 4 = 5128. Keep x below Width, as a larger one lands in the next row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>How many pixels are within a few steps of a colour.</summary>
    public int Count(Tillmora.Engine.Core.Color colour, int tolerance = 6) => PixelCount.Near(Rgba, colour, tolerance);
}

/// <summary>
/// Reads what a window shows right now, straight from the X server (XGetImage), so a test can look at
/// the game while it runs rather than only at its last frame.
/// </summary>
public static class XCapture
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as RGBA rows from the top; throws when the server refuses.</summary>
    public static WindowShot Window(string display, string windowId, int width, int height)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open X display {display}");
        }

        try
        {
            // The id must be decimal text, since long.Parse does not accept a 0x prefix. ~0UL asks
            // for all colour planes.
            var image = XGetImage(dpy, (IntPtr)long.Parse(windowId), 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
            if (image == IntPtr.Zero)
            {
                throw new InvalidOperationException($"XGetImage refused window {windowId}");
            }

            try
            {
                var x = Marshal.PtrToStructure<XImage>(image);
                // The loop below reads four bytes for each pixel, so any other depth of storage
                // would be misread.
                if (x.bits_per_pixel != 32)
                {
                    throw new InvalidOperationException($"unexpected {x.bits_per_pixel} bits a pixel");
                }

                var rgba = new byte[x.width * x.height * 4];
                var row = new byte[x.bytes_per_line];
                for (var y = 0; y < x.height; y++)
                {
                    // Rows are located by bytes_per_line, not width * 4, because the server may
                    // pad them.
                    Marshal.Copy(x.data + (y * x.bytes_per_line), row, 0, x.bytes_per_line);
                    for (var i = 0; i < x.width; i++)
                    {
                        var pixel = BitConverter.ToUInt32(row, i * 4);
                        var o = ((y * x.width) + i) * 4;
                        rgba[o] = Channel(pixel, x.red_mask);
                        rgba[o + 1] = Channel(pixel, x.green_mask);
                        rgba[o + 2] = Channel(pixel, x.blue_mask);
                        // Set to opaque, as the masks describe only red, green and blue.
                        rgba[o + 3] = 255;
                    }
                }

                return new WindowShot(x.width, x.height, rgba);
            }
            finally
            {
                var x = Marshal.PtrToStructure<XImage>(image);
                // The pixel buffer is a separate allocation whose pointer lives in the structure,
                // so it is freed first.
                XFree(x.data);
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    /// <summary>
    /// Isolates one colour and shifts it down to bit 0: pixel 0x123456 with mask 0x00FF00 gives
    /// 0x3400, shifted by 8 to 0x34. The cast keeps eight bits, which suits masks of that width.
    /// </summary>
    private static byte Channel(uint pixel, ulong mask)
    {
        if (mask == 0)
        {
            return 0;
        }

        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        return (byte)((pixel & mask) >> shift);
    }

    /// <summary>
    /// Mirrors the leading fields of Xlib's XImage, so order and types must match the C layout. The
    /// masks are C unsigned longs, 64 bits wide on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width;
        public int height;
        public int xoffset;
        public int format;
        public IntPtr data;
        public int byte_order;
        public int bitmap_unit;
        public int bitmap_bit_order;
        public int bitmap_pad;
        public int depth;
        public int bytes_per_line;
        public int bits_per_pixel;
        public ulong red_mask;
        public ulong green_mask;
        public ulong blue_mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}

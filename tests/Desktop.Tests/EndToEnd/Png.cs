/*
 * Turns a PNG file into one flat RGBA byte array, and writes a window capture out as a PNG. Decode
 * checks the signature, walks the chunks, joins the compressed picture data, inflates it, then
 * undoes each row's filter and widens RGB to RGBA. Write goes the other way, with Chunk framing
 * each block and Crc32 sealing it. Near counts pixels straight from such an array, so it needs no
 * Png object.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>A decoded 8-bit RGB or RGBA PNG, as RGBA rows top first. Enough for the game's screenshots.</summary>
public sealed class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes a pixel, rows end to end: in a picture 10 wide, x 3 and y 2 give (20 + 3)
            // * 4 = 92. Keep x below Width, since x equal to Width lands on the next row.
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>How many pixels are within a few steps of a colour.</summary>
    public int Count(Tillmora.Engine.Core.Color colour, int tolerance) => PixelCount.Near(Rgba, colour, tolerance);

    public static Png Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Writes a window capture as an 8-bit RGBA PNG.</summary>
    public static void Write(string path, WindowShot shot)
    {
        using var file = File.Create(path);
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, shot.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), shot.Height);
        // Depth 8 and colour type 6 (RGBA). The last three bytes stay zero: standard compression,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        var raw = new MemoryStream();
        // Closing the compressor writes its final block and checksum, so this block has to end
        // before raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < shot.Height; y++)
            {
                // Each row starts with its filter number; 0 means the bytes are stored unchanged.
                z.WriteByte(0);
                z.Write(shot.Rgba, y * shot.Width * 4, shot.Width * 4);
            }
        }

        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        // The length counts the body alone, while the CRC covers type and body: the 13-byte header
        // gives length 13, a CRC over 17 bytes and 25 bytes in the file.
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        // Starts from all ones, takes bits lowest first and inverts at the end, as PNG requires;
        // empty input gives 0.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    public static Png Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }

        int width = 0, height = 0, colourType = -1;
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        while (pos + 8 <= file.Length)
        {
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12 is the length, type and CRC fields, four bytes each, around the body.
            if (pos + 12 + len > file.Length)
            {
                throw new InvalidDataException($"chunk {type} runs past the end of the file");
            }

            var data = file.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException($"only 8-bit, non-interlaced pictures are read (depth {data[8]}, interlace {data[12]})");
                    }

                    colourType = data[9];
                    break;
                case "IDAT":
                    // One compressed stream may be split over several IDAT chunks, so they are
                    // joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            pos += 12 + len;
        }

        // Sizes still at zero mean no IHDR was met.
        if (!sawEnd || width <= 0 || height <= 0)
        {
            throw new InvalidDataException("the PNG has no header or no end");
        }

        var channels = colourType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException($"colour type {colourType} is not RGB or RGBA"),
        };
        // Writing left the position at the end, where the decompressor would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Excludes the filter byte: 100 RGB pixels make a stride of 300, and 301 bytes per stored
        // row.
        var stride = width * channels;
        if (bytes.Length < height * (stride + 1))
        {
            throw new InvalidDataException("the picture data is short");
        }

        // Row 0 has none above it, so its filter sees zeros. The buffers swap after each row,
        // making the decoded row the next one's prev.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, (y * (stride + 1)) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[(x * channels) + 1];
                rgba[o + 2] = cur[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? cur[(x * channels) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Works in place from left to right, because a must already be decoded; prev must be too. Sums
    /// wrap at 256, so 250 + 10 gives 4.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        for (var i = 0; i < cur.Length; i++)
        {
            // The same channel one pixel left (a), above (b) and above left (c); the first pixel
            // has zeros for a and c.
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. With 10, 20 and 12, p
        // is 18, the distances are 8, 2 and 6, and b wins.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>Counting the pixels of an RGBA picture near a colour, for decoded files and live captures alike.</summary>
internal static class PixelCount
{
    public static int Near(byte[] rgba, Tillmora.Engine.Core.Color colour, int tolerance)
    {
        // Scales channels from 0..1 to bytes: 0.5 becomes 128, and tolerance 6 then accepts 122 to
        // 134. Alpha is not compared.
        int r = (int)MathF.Round(colour.R * 255), g = (int)MathF.Round(colour.G * 255), b = (int)MathF.Round(colour.B * 255);
        var n = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (Math.Abs(rgba[i] - r) <= tolerance && Math.Abs(rgba[i + 1] - g) <= tolerance && Math.Abs(rgba[i + 2] - b) <= tolerance)
            {
                n++;
            }
        }

        return n;
    }
}

/*
 * Decodes PNG screenshots into RGBA bytes that the window tests can measure. Read walks the chunks
 * of the file, takes size and format from IHDR, collects the IDAT data and inflates it, and
 * Unfilter then restores the pixel bytes row by row. The result is an RgbaImage, which gives
 * colours by position and sums up regions. Formats outside 8-bit, non-interlaced RGB or RGBA throw
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dashfire.Desktop.Tests;

/// <summary>An RGBA picture read from a PNG file.</summary>
internal sealed class RgbaImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row after row: in a picture 10 wide, x 3 and y 2 give (20 + 3)
            // * 4 = 92. The alpha byte after the three colours is not returned.
            var at = ((y * Width) + x) * 4;
            return (pixels[at], pixels[at + 1], pixels[at + 2]);
        }
    }

    /// <summary>The share of pixels in a region (fractions of the picture) that pass a test.</summary>
    public double ShareOf(double left, double top, double right, double bottom, Func<(byte R, byte G, byte B), bool> test)
    {
        // Fractions are cut down to whole pixels and the right and bottom edges are left out: 0.25
        // to 0.75 of 600 covers columns 150 to 449.
        var (x0, x1) = ((int)(left * Width), (int)(right * Width));
        var (y0, y1) = ((int)(top * Height), (int)(bottom * Height));
        var passed = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                passed += test(this[x, y]) ? 1 : 0;
            }
        }

        // A region without pixels gives 0 / 0.0, which is NaN, and a comparison such as "> 0.9" is
        // then false.
        return passed / (double)((x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// Looks at every second pixel of every second row, about a quarter of the picture, so the
    /// count is a lower bound.
    /// </summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                var (r, g, b) = this[x, y];
                // Packs the three bytes into one int, so that equal colours give equal keys.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }
}

/// <summary>Reads the 8-bit RGB and RGBA PNGs the game writes, so the tests need no image library.</summary>
internal static class RenderingPngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static RgbaImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum. The length
        // counts only the data, hence the step of 12 + length.
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not RGB or RGBA."),
                };
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNGs are read here.");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream and may be cut anywhere, so they
                // are joined before inflating.
                compressed.Write(data);
            }

            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new RgbaImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte. For 2 RGB pixels the stride is 6, so row 1
            // has its filter at raw[7] and its data from raw[8].
            var filter = raw[y * (stride + 1)];
            var source = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The row above has already been restored, which is why rows go from top to bottom.
            // The first row counts as having zeros above it.
            var above = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // "left" is the same channel of the previous pixel, already restored in this row,
                // or 0 for the first pixel.
                var left = i >= channels ? row[i - channels] : 0;
                var up = above[i];
                var upLeft = i >= channels ? above[i - channels] : 0;
                // The cast keeps the low 8 bits, as PNG filters count modulo 256: 200 + 100
                // becomes 44.
                row[i] = (byte)(source[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG filter {filter} on row {y} is not one of 0 to 4."),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[(p * 4) + 1] = rows[(p * channels) + 1];
            rgba[(p * 4) + 2] = rows[(p * channels) + 2];
            rgba[(p * 4) + 3] = channels == 4 ? rows[(p * channels) + 3] : (byte)255;
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins; for 10, 20 and 10 it is 20, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/*
 * Turns a PNG file into an array of packed colours and offers two simple measures of how varied
 * the picture is. Reading walks the file's chunks, takes the size and format from the header,
 * joins the compressed data and inflates it, then undoes the filter on each row and widens each
 * pixel to RGBA. Formats it does not handle throw instead of giving wrong pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Midline.Tests.Desktop;

/// <summary>A decoded 8-bit PNG (grey, RGB or RGBA, not interlaced): enough to read back the window's screenshots.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels row by row as 0xRRGGBBAA.</summary>
    public uint[] Pixels { get; }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // The length is tested first because taking eight bytes from a shorter file would throw a
        // less telling error.
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum,
        // which is skipped unchecked. The walk stops at IEND or when too few bytes remain for
        // another chunk's start.
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced images are read");
                }
                // Turns the colour type into bytes per pixel, which holds only because the depth
                // is eight bits. Palette images are refused, since their bytes are indexes and not
                // colours.
                channels = data[9] switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {data[9]} is not read"),
                };
            }
            else if (type == "IDAT")
            {
                // The data chunks are pieces of one compressed stream, cut at any byte, so they
                // are joined before being inflated.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    /// <summary>How many different colours the picture uses.</summary>
    public int DistinctColours() => Pixels.Distinct().Count();

    /// <summary>The share of pixels taken by the commonest colour.</summary>
    public double CommonestColourShare() => Pixels.GroupBy(p => p).Max(g => g.Count()) / (double)Pixels.Length;

    private static uint[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // Each stored row has one filter byte ahead of its pixels: two RGB pixels give a stride of
        // 6 and 7 stored bytes.
        var stride = width * channels;
        if (raw.Length < (stride + 1) * height)
        {
            throw new InvalidDataException("image data is short");
        }
        // Starts as zeros, which the format prescribes as the row above the first. The two buffers
        // swap after each row, so the current one holds old bytes, but only those already
        // rewritten are read back.
        var previous = new byte[stride];
        var current = new byte[stride];
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            var filter = row[0];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel to the left, above, and above
                // left, hence the step back by channels and not by one. Left of the first pixel
                // they count as zero.
                int a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as the format requires: 250 plus 10 is stored as 4.
                current[i] = (byte)(row[i + 1] + predictor);
            }
            for (var x = 0; x < width; x++)
            {
                var p = current.AsSpan(x * channels, channels);
                var (r, g, bl, al) = channels switch
                {
                    1 => (p[0], p[0], p[0], (byte)255),
                    2 => (p[0], p[0], p[0], p[1]),
                    3 => (p[0], p[1], p[2], (byte)255),
                    _ => (p[0], p[1], p[2], p[3]),
                };
                // The shifts work on int, so a red of 128 or more makes the value negative; the
                // cast to uint keeps the bits as they are.
                pixels[y * width + x] = (uint)(r << 24 | g << 16 | bl << 8 | al);
            }
            (previous, current) = (current, previous);
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For 10, 20 and 12 the estimate is 18, the
        // distances are 8, 2 and 6, and 20 wins. Ties go to a, then b; another order would decode
        // some rows wrongly.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

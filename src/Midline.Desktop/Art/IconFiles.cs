using System.Buffers.Binary;

namespace Midline.Desktop.Art;

/// <summary>
/// The icon's files for the systems that want their own format, each made of PNG pictures of the icon: a Windows
/// .ico (PNG entries, read by Windows since Vista) and a macOS .icns (PNG entries, read since 10.7).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes a Windows icon carries: the shell's small and large icons, the task bar, the views.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The sizes a macOS icon carries, each under its element type.</summary>
    public static readonly IReadOnlyDictionary<int, string> IcnsTypes = new Dictionary<int, string>
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>A Windows icon of PNG pictures, one per size (at most 256 pixels square).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int HeaderSize = 6;
        const int EntrySize = 16;
        var length = HeaderSize + EntrySize * pictures.Count + pictures.Sum(p => p.Png.Length);
        var file = new byte[length];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], checked((ushort)pictures.Count));
        var offset = HeaderSize + EntrySize * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            if (size is < 1 or > 256)
            {
                throw new ArgumentOutOfRangeException(nameof(pictures), $"an icon picture of {size} pixels: Windows takes 1 to 256");
            }
            var entry = span.Slice(HeaderSize + EntrySize * i, EntrySize);
            // 256 is written as 0.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>A macOS icon of PNG pictures, one per size of <see cref="IcnsTypes"/>.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int HeaderSize = 8;
        var length = HeaderSize + pictures.Sum(p => HeaderSize + p.Png.Length);
        var file = new byte[length];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)length);
        var offset = HeaderSize;
        foreach (var (size, png) in pictures)
        {
            if (!IcnsTypes.TryGetValue(size, out var type))
            {
                throw new ArgumentOutOfRangeException(nameof(pictures), $"no macOS icon element holds {size} pixels");
            }
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(HeaderSize + png.Length));
            png.CopyTo(span[(offset + HeaderSize)..]);
            offset += HeaderSize + png.Length;
        }
        return file;
    }
}

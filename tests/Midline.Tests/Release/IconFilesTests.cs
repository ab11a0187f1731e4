/*
 * Builds icon containers from small fake pictures and reads the bytes back by hand, field by
 * field, so that a wrong offset, length or byte order shows. The Windows file is little-endian
 * with a directory in front; the macOS file is big-endian with a header before each picture.
 */
using System.Buffers.Binary;
using Midline.Desktop.Art;

namespace Midline.Tests.Release;

/// <summary>The icon's Windows and macOS files: their directories point at the pictures they carry, byte for byte.</summary>
public sealed class IconFilesTests
{
    /// <summary>
    /// Length and bytes depend on the size, so a mixed-up picture is noticed: size 16 gives 10 + 2
    /// = 12 bytes, running 0, 16, 32 up to 176. Larger products wrap to a byte.
    /// </summary>
    private static (int, byte[]) Picture(int size) => (size, Enumerable.Range(0, 10 + size % 7).Select(i => (byte)(i * size)).ToArray());

    [Fact]
    public void A_windows_icon_lists_every_size_and_points_at_its_picture()
    {
        var pictures = IconFiles.IcoSizes.Select(Picture).ToList();
        var ico = IconFiles.Ico(pictures);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(pictures.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            // A 6-byte header comes first, then 16 bytes for each picture, so the second entry
            // starts at 22.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // 256 pixels is written as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(png, ico.AsSpan(offset, length).ToArray());
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([Picture(512)]));
    }

    [Fact]
    public void A_macos_icon_is_a_chain_of_typed_elements_that_adds_up_to_its_length()
    {
        var pictures = IconFiles.IcnsTypes.Keys.Order().Select(Picture).ToList();
        var icns = IconFiles.Icns(pictures);

        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        // Skips the four-letter mark and the four-byte total length.
        var at = 8;
        foreach (var (size, png) in pictures)
        {
            Assert.Equal(IconFiles.IcnsTypes[size], System.Text.Encoding.ASCII.GetString(icns, at, 4));
            // The length includes the element's own 8-byte header: a 12-byte picture is stored
            // with length 20.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(png, icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
        }
        Assert.Equal(icns.Length, at);
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Icns([Picture(48)]));
    }
}

/*
 * Checks the generated icon pictures and the two containers that hold them, ICO and ICNS. ReadPng
 * is a small strict decoder that all three tests go through: it walks the chunks, joins and
 * inflates the image data and strips the filter bytes. The container tests follow the stored
 * lengths and offsets to each picture and decode it there, so a wrong offset fails as a broken
 * PNG.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

/// <summary>The program's icon files: pictures a system can read, in containers that point at them rightly.</summary>
public class IconArtTests
{
    /// <summary>Checks every chunk's CRC and returns the size and the unfiltered RGBA rows.</summary>
    private static (int w, int h, byte[] rgba) ReadPng(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 13, 10, 26, 10 }));
        int w = 0, h = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        for (var pos = 8; pos < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // A chunk is length, type, data and CRC. The CRC covers the type and the data but not
            // the length, so the slice starts at the type.
            var typed = png.Slice(pos + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]), IconArt.Crc32(typed));
            var type = Encoding.ASCII.GetString(typed[..4]);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(typed[4..]);
                h = BinaryPrimitives.ReadInt32BigEndian(typed[8..]);
                // Bit depth 8 and colour type 6 mean four bytes a pixel, RGBA, which the row
                // arithmetic below relies on.
                Assert.Equal(8, typed[12]);
                Assert.Equal(6, typed[13]);
            }
            else if (type == "IDAT")
                idat.Write(typed[4..]);
            pos += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte and 4 bytes a pixel: 16 by 16 gives 16 * 65 = 1040 bytes.
        Assert.Equal(h * (1 + 4 * w), bytes.Length);
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            // Filter 0 means the row is stored as it is. Another filter would have to be undone
            // before the copy.
            Assert.Equal(0, bytes[row * (1 + 4 * w)]);
            Array.Copy(bytes, row * (1 + 4 * w) + 1, rgba, row * 4 * w, 4 * w);
        }
        return (w, h, rgba);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_png_is_the_picture_round_and_see_through_at_the_corners(int size)
    {
        var (w, h, rgba) = ReadPng(IconArt.Png(IconArt.Rgba(size), size, size));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(0, rgba[3]);
        // The blue tower's middle: blue, opaque.
        var i = 4 * ((int)(0.66f * size) * size + (int)(0.31f * size));
        // At size 16 the point is row 10, column 4, so i is 4 * (160 + 4) = 656 and the alpha is
        // byte 659.
        Assert.Equal(255, rgba[i + 3]);
        Assert.True(rgba[i + 2] > rgba[i] + 60);
    }

    [Fact]
    public void The_ico_names_each_size_and_points_at_its_png()
    {
        var ico = IconArt.Ico(IconArt.IcoSizes);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(IconArt.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var k = 0; k < IconArt.IcoSizes.Length; k++)
        {
            // The ICO header is 6 bytes and each entry 16, with the picture's length at 8 and its
            // offset from the start of the file at 12.
            var entry = ico.AsSpan(6 + 16 * k);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var (w, _, _) = ReadPng(ico.AsSpan(offset, length));
            Assert.Equal(IconArt.IcoSizes[k], w);
            // The width is a single byte, which cannot hold 256; the format writes 0 for it.
            Assert.Equal(w >= 256 ? 0 : w, entry[0]);
        }
    }

    [Fact]
    public void The_icns_length_and_entries_add_up_to_the_file()
    {
        var icns = IconArt.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<int>();
        for (var pos = 8; pos < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            // An entry's length includes its own 8 bytes of type and length, so the picture is 8
            // shorter, while the step to the next entry uses the full length.
            sizes.Add(ReadPng(icns.AsSpan(pos + 8, length - 8)).w);
            pos += length;
        }
        Assert.Equal(new[] { 16, 32, 64, 128, 256, 512 }, sizes);
    }
}

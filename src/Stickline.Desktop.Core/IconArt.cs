/*
 * Renders the icon in memory and packs it for each platform. Rgba paints flat-coloured sprite
 * masks onto a transparent canvas through Stamp, Png compresses those pixels into a PNG, and Ico
 * and Icns wrap several PNGs behind a size directory or tagged entries. WriteAll drives all of it
 * and saves the results. Pixels are straight (not premultiplied) RGBA throughout. Nothing is
 * cached but the CRC table, so each picture is drawn again at its own size instead of being
 * scaled.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Stickline.Desktop;

/// <summary>
/// The program's icon, drawn from the game's own pictures: the player's blue tower with its ring, a dotted
/// line to a red one, on a round sky. Written as PNG files and as the containers Windows (.ico) and macOS
/// (.icns) take, both of which simply hold PNG pictures.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// Ico stores a size in a single byte, with 0 meaning 256, so 256 is the largest that fits
    /// here.
    /// </summary>
    public static readonly int[] IcoSizes = { 16, 32, 48, 64, 128, 256 };

    /// <summary>
    /// The type code tells the reader which pixel size to expect, so a code and its size must
    /// change together.
    /// </summary>
    private static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
    };

    /// <summary>The icon at <paramref name="size"/> pixels square, RGBA rows top to bottom.</summary>
    public static byte[] Rgba(int size)
    {
        var canvas = new byte[size * size * 4];
        // Later stamps cover earlier ones, so the order runs from back to front: sky, ground,
        // dots, towers.
        Stamp(canvas, size, "circle", 0.5f, 0.5f, 1.1f, 0x3A8DF0, 1f);
        // The centre lies just below the canvas, so only the upper part of this circle shows, as a
        // hill; clipping keeps it inside the sky's outline.
        Stamp(canvas, size, "circle", 0.5f, 1.02f, 1.0f, 0x5CC46A, 1f, clipToDisc: true);
        for (var i = 0; i < 3; i++)
        {
            // t takes 0.4, 0.53 and 0.66 along the line between the two tower centres; the first
            // dot lands at about (0.48, 0.52).
            var t = 0.4f + 0.13f * i;
            Stamp(canvas, size, "circle", Lerp(0.31f, 0.74f, t), Lerp(0.66f, 0.3f, t), 0.075f, 0xFFFFFF, 0.95f);
        }
        Tower(canvas, size, 0.74f, 0.3f, 0.3f, 0xE84A5F);
        Tower(canvas, size, 0.31f, 0.66f, 0.44f, 0x2F6FE0);
        return canvas;
    }

    private static void Tower(byte[] canvas, int size, float x, float y, float diameter, int color)
    {
        // A darker copy, 7% of the diameter lower, goes down first and shows as a rim under the
        // tower.
        Stamp(canvas, size, "circle", x, y + diameter * 0.07f, diameter, Scale(color, 0.65f), 1f);
        Stamp(canvas, size, "circle", x, y, diameter, color, 1f);
        Stamp(canvas, size, "ring", x, y, diameter * 0.74f, 0xFFFFFF, 0.4f);
    }

    /// <summary>Lays a sprite of <see cref="ProceduralArt"/> of that colour over the canvas, centred at (x, y) in 0..1 of its width.</summary>
    private static void Stamp(byte[] canvas, int size, string sprite, float x, float y, float diameter, int color, float opacity, bool clipToDisc = false)
    {
        // At least one pixel, so a small dot does not vanish at small icon sizes.
        var px = Math.Max(1, (int)MathF.Round(diameter * size));
        var mask = ProceduralArt.SpriteMask(sprite, px);
        var disc = clipToDisc ? ProceduralArt.SpriteMask("circle", (int)MathF.Round(1.1f * size)) : null;
        // 0.55 is half of the sky's diameter of 1.1, so this mask lies where Rgba stamped the sky.
        // At 256 pixels it is 282 wide and starts at -13. Change the sky's diameter there and
        // these numbers must follow.
        var discOrigin = (int)MathF.Round((0.5f - 0.55f) * size);
        int left = (int)MathF.Round(x * size - px / 2f), top = (int)MathF.Round(y * size - px / 2f);
        byte r = (byte)(color >> 16), g = (byte)(color >> 8), b = (byte)color;
        for (var row = 0; row < px; row++)
            for (var col = 0; col < px; col++)
            {
                int cx = left + col, cy = top + row;
                // Sprites may reach past the canvas, as the sky does; those pixels are dropped.
                if (cx < 0 || cy < 0 || cx >= size || cy >= size)
                    continue;
                var a = mask[row * px + col] / 255f * opacity;
                if (disc is not null)
                {
                    // Must round exactly as the size given to SpriteMask above, since it is the
                    // row length of that mask.
                    var ds = (int)MathF.Round(1.1f * size);
                    int dx = cx - discOrigin, dy = cy - discOrigin;
                    a *= dx >= 0 && dy >= 0 && dx < ds && dy < ds ? disc[dy * ds + dx] / 255f : 0;
                }
                // Besides saving work, this keeps outA above zero, which Blend divides by.
                if (a <= 0)
                    continue;
                var i = 4 * (cy * size + cx);
                var under = canvas[i + 3] / 255f;
                // The usual "over" rule: half-opaque paint on a half-opaque pixel gives 0.5 + 0.5
                // * 0.5 = 0.75.
                var outA = a + under * (1 - a);
                canvas[i] = Blend(r, canvas[i], a, under, outA);
                canvas[i + 1] = Blend(g, canvas[i + 1], a, under, outA);
                canvas[i + 2] = Blend(b, canvas[i + 2], a, under, outA);
                canvas[i + 3] = (byte)MathF.Round(255 * outA);
            }
    }

    /// <summary>
    /// Weighs each colour by its share of the final alpha. On an empty pixel the result is the new
    /// colour unchanged, so soft edges do not darken.
    /// </summary>
    private static byte Blend(byte over, byte under, float a, float underA, float outA) =>
        (byte)MathF.Round((over * a + under * underA * (1 - a)) / outA);

    /// <summary>
    /// Scales each channel apart and truncates: 0xE84A5F at 0.65 becomes 0x96303D. k must stay
    /// within 0..1, or a channel spills into its neighbour.
    /// </summary>
    private static int Scale(int color, float k) =>
        ((int)((color >> 16 & 255) * k) << 16) | ((int)((color >> 8 & 255) * k) << 8) | (int)((color & 255) * k);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>An 8-bit RGBA PNG of the picture.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        // The inner using ends the zlib stream, which writes its last block and checksum, before
        // raw is read below.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var row = 0; row < height; row++)
            {
                // Each PNG row starts with its filter type; 0 means the bytes are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba, row * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel, then colour type 6, RGBA. The three bytes left at zero select
        // deflate, the standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data, hence the joined
    /// array. The type must be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the CRC remainder of the single byte n, so Crc32 can take a byte at a time
    /// instead of eight shifts.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 a PNG chunk ends with.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Starting from all ones and inverting at the end are part of the PNG checksum; an empty
        // IEND chunk gives 0xAE426082.
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>A Windows icon holding a PNG of each size.</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var pngs = sizes.Select(s => Png(Rgba(s), s, s)).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Length);
        // Pictures follow the 6-byte header and one 16-byte entry each: with six sizes the first
        // starts at byte 102.
        var offset = 6 + 16 * pngs.Length;
        for (var i = 0; i < pngs.Length; i++)
        {
            var s = sizes[i];
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0);
            w.Write((byte)0);
            // One colour plane, then 32 bits a pixel.
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs)
            w.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon family holding a PNG of each size it names.</summary>
    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Png: Png(Rgba(e.Size), e.Size, e.Size))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        ms.Write("icns"u8);
        // Lengths here are big-endian and include their own 8-byte header, both for the whole file
        // and for each entry.
        BinaryPrimitives.WriteInt32BigEndian(four, 8 + entries.Sum(e => 8 + e.Png.Length));
        ms.Write(four);
        foreach (var (type, png) in entries)
        {
            ms.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(four, 8 + png.Length);
            ms.Write(four);
            ms.Write(png);
        }
        return ms.ToArray();
    }

    /// <summary>Writes stickline.png (256), stickline-N.png for the other sizes, stickline.ico and stickline.icns into the folder.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        // Does nothing when the folder exists; files of the same names are overwritten, and an I/O
        // error goes to the caller with the earlier files left in place.
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Put(string name, byte[] bytes)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        Put("stickline.png", Png(Rgba(256), 256, 256));
        // 256 is missing because stickline.png already holds it.
        foreach (var s in new[] { 16, 32, 48, 64, 128, 512 })
            Put($"stickline-{s}.png", Png(Rgba(s), s, s));
        Put("stickline.ico", Ico(IcoSizes));
        Put("stickline.icns", Icns());
        return written;
    }
}

using System.Security.Cryptography;
using System.Text;
using Stickline.Engine;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Stickline.Desktop;

/// <summary>A picture's place in the atlas, in texels.</summary>
internal readonly record struct AtlasRect(int X, int Y, int W, int H);

/// <summary>One letter's pictures in the atlas and how it is set.</summary>
internal readonly record struct GlyphPlace(int Codepoint, AtlasRect Fill, AtlasRect Outline, float Left, float Top, float Width, float Height, float Advance, float MeasureAdvance);

/// <summary>The atlas's pixels (the coverage, all white) and where everything in it is.</summary>
internal sealed class AtlasPicture
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int BaseSize { get; init; }
    public required float SpacingPerSize { get; init; }
    /// <summary>One coverage byte a texel, rows top to bottom.</summary>
    public required byte[] Alpha { get; init; }
    public required List<GlyphPlace> Glyphs { get; init; }
    public required List<(string Name, AtlasRect Place)> Sprites { get; init; }
    public required AtlasRect White { get; init; }
}

/// <summary>
/// Every procedural picture the renderer puts on the GPU, made on the CPU: the material patterns, the line
/// texture and the atlas. Making them is most of the window's start-up, so they are made on all cores, and
/// kept beside the preference file (<see cref="TextureCache"/>) for the next start.
/// </summary>
internal sealed class TexturePictures
{
    public const int PatternSize = 64;
    public const int SpriteSize = 128;
    public const int AtlasWidth = 2048;
    public const int FontBaseSize = 96;

    // Space around every picture, so filtering and the smaller mipmaps do not reach a neighbour.
    private const int Gutter = 8;

    // A font of the system's, if one is at a known place; none is shipped with the game.
    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>Dash shapes of their own in the line texture, one band each under the plain dashes (a faction's marker).</summary>
    public static readonly string[] LineShapes = ProceduralArt.DashShapes.ToArray();

    public static readonly int LineBands = 1 + LineShapes.Length;

    /// <summary>The pattern masks by <see cref="TexturePattern"/>; null for none.</summary>
    public required byte[]?[] Patterns { get; init; }

    /// <summary>The line texture's alpha: plain dashes over solid, then a band for each shape.</summary>
    public required byte[] Line { get; init; }

    public required AtlasPicture Atlas { get; init; }

    /// <summary>
    /// The driver's mipmaps of each texture in the order they are uploaded (patterns, line, atlas), kept
    /// with the pictures; empty until the first upload has read them back.
    /// </summary>
    public List<byte[]> Mipmaps { get; init; } = new();

    /// <summary>Read from the cache rather than made this start.</summary>
    public bool FromCache { get; init; }

    private int uploads;

    /// <summary>True when an upload had to make its mipmaps, so the cache is worth writing again.</summary>
    public bool MipmapsMade { get; private set; }

    /// <summary>Uploads the next texture with its kept mipmaps, or has them made and keeps what it can read back.</summary>
    public Raylib_cs.Texture2D UploadWithMipmaps(byte[] level0, int width, int height, PixelFormat format)
    {
        var i = uploads++;
        var chain = i < Mipmaps.Count ? Mipmaps[i] : null;
        var given = chain;
        var tex = GpuMipmaps.Upload(level0, width, height, format, ref chain);
        if (!ReferenceEquals(chain, given))
        {
            MipmapsMade = true;
            // Only a full set in order is kept: a gap would shift every later texture's levels.
            if (chain is not null && i == Mipmaps.Count)
                Mipmaps.Add(chain);
            else if (chain is not null && i < Mipmaps.Count)
                Mipmaps[i] = chain;
            else if (i < Mipmaps.Count)
                Mipmaps.RemoveRange(i, Mipmaps.Count - i);
        }
        return tex;
    }

    /// <summary>The system font the letters come from, or null for Raylib's own.</summary>
    public static string? FontPath() => Array.Find(FontCandidates, File.Exists);

    /// <summary>Makes them all: the pictures on all cores, the font through Raylib on this thread (it needs the window).</summary>
    public static TexturePictures Make()
    {
        var kinds = Enum.GetValues<TexturePattern>();
        var patterns = new byte[]?[kinds.Length];
        var band = PatternSize * PatternSize;
        var line = new byte[band * LineBands];
        var letters = Letters(out var baseSize, out var spacing, out var radius);
        var names = ProceduralArt.SpriteNames.ToArray();
        var sprites = new byte[names.Length][];
        var grown = new byte[letters.Count][];

        // Every picture is made on its own, so they can be made at once and come out as one by one.
        var jobs = new List<Action>();
        foreach (var kind in kinds)
            if (kind != TexturePattern.None)
                jobs.Add(() => patterns[(int)kind] = ProceduralArt.PatternMask(kind, PatternSize));
        jobs.Add(() =>
        {
            // The dashes are the same down each column, so half the rows are enough of them.
            var dashes = ProceduralArt.PatternMask(TexturePattern.Dashes, PatternSize);
            Array.Copy(dashes, line, band / 2);
            Array.Fill(line, (byte)255, band / 2, band / 2);
        });
        for (var i = 0; i < LineShapes.Length; i++)
        {
            var k = i;
            jobs.Add(() => Array.Copy(ProceduralArt.PatternMask(TexturePattern.Dashes, PatternSize, LineShapes[k]), 0, line, band * (k + 1), band));
        }
        for (var i = 0; i < names.Length; i++)
        {
            var k = i;
            jobs.Add(() => sprites[k] = ProceduralArt.SpriteMask(names[k], SpriteSize));
        }
        for (var i = 0; i < letters.Count; i++)
        {
            var k = i;
            jobs.Add(() => grown[k] = ProceduralArt.Grow(letters[k].Padded, letters[k].W, letters[k].H, radius));
        }
        Parallel.ForEach(jobs, job => job());

        var pictures = new List<(byte[] Coverage, int W, int H)>();
        foreach (var (i, l) in letters.Index())
        {
            pictures.Add((l.Padded, l.W, l.H));
            pictures.Add((grown[i], l.W, l.H));
        }
        var spriteStart = pictures.Count;
        foreach (var mask in sprites)
            pictures.Add((mask, SpriteSize, SpriteSize));
        var white = pictures.Count;
        pictures.Add((Enumerable.Repeat((byte)255, 8 * 8).ToArray(), 8, 8));
        var (places, height, alpha) = Pack(pictures);
        AtlasRect Rect(int i) => new(places[i].X, places[i].Y, pictures[i].W, pictures[i].H);

        return new TexturePictures
        {
            Patterns = patterns,
            Line = line,
            Atlas = new AtlasPicture
            {
                Width = AtlasWidth,
                Height = height,
                BaseSize = baseSize,
                SpacingPerSize = spacing,
                Alpha = alpha,
                Glyphs = letters.Select((l, i) => new GlyphPlace(l.Codepoint, Rect(2 * i), Rect(2 * i + 1), l.Left, l.Top, l.W, l.H, l.Advance, l.Measure)).ToList(),
                Sprites = names.Select((n, i) => (n, Rect(spriteStart + i))).ToList(),
                White = Rect(white),
            },
        };
    }

    private sealed record Letter(int Codepoint, byte[] Padded, int W, int H, float Left, float Top, float Advance, float Measure);

    /// <summary>The font's letters, each padded for its outline; the font is let go of at once.</summary>
    private static unsafe List<Letter> Letters(out int baseSize, out float spacing, out float radius)
    {
        var path = FontPath();
        var defaultFont = Raylib.GetFontDefault();
        var font = defaultFont;
        if (path is not null)
        {
            var codepoints = Codepoints();
            var loaded = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.Texture.Id != defaultFont.Texture.Id && loaded.GlyphCount > 0)
                font = loaded;
        }
        var ownsFont = font.Texture.Id != defaultFont.Texture.Id;
        baseSize = font.BaseSize;
        // The built-in bitmap font needs air between its letters.
        spacing = ownsFont ? 0 : 0.1f;
        // The outline's width, about a eighteenth of the letter size as before; at least a texel.
        radius = MathF.Max(1, font.BaseSize / 18f);
        var pad = (int)MathF.Ceiling(radius) + 2;
        var letters = new List<Letter>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var (coverage, w, h) = Coverage(info.Image);
            var padded = Pad(coverage, w, h, pad);
            var advance = info.AdvanceX == 0 ? rec.Width : info.AdvanceX;
            var measure = info.AdvanceX == 0 ? rec.Width + info.OffsetX : info.AdvanceX;
            letters.Add(new Letter(info.Value, padded, w + 2 * pad, h + 2 * pad, info.OffsetX - pad, info.OffsetY - pad, advance, measure));
        }
        if (ownsFont)
            Raylib.UnloadFont(font);
        return letters;
    }

    /// <summary>Shelves, tallest pictures first; the height a power of two.</summary>
    private static ((int X, int Y)[] places, int height, byte[] alpha) Pack(List<(byte[] Coverage, int W, int H)> pictures)
    {
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].H).ToArray();
        var places = new (int X, int Y)[pictures.Count];
        int x = Gutter, y = Gutter, shelf = 0;
        foreach (var i in order)
        {
            var (_, w, h) = pictures[i];
            if (x + w + Gutter > AtlasWidth)
            {
                x = Gutter;
                y += shelf + Gutter;
                shelf = 0;
            }
            places[i] = (x, y);
            x += w + Gutter;
            shelf = Math.Max(shelf, h);
        }
        var height = 1;
        while (height < y + shelf + Gutter)
            height *= 2;
        var alpha = new byte[AtlasWidth * height];
        for (var i = 0; i < pictures.Count; i++)
        {
            var (coverage, w, h) = pictures[i];
            var (px, py) = places[i];
            for (var row = 0; row < h; row++)
                Array.Copy(coverage, row * w, alpha, (py + row) * AtlasWidth + px, w);
        }
        return (places, height, alpha);
    }

    /// <summary>The coverage of a glyph's picture, one byte a pixel, whatever its pixel format.</summary>
    private static unsafe (byte[] Coverage, int W, int H) Coverage(RlImage image)
    {
        int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
        var coverage = new byte[w * h];
        if (w == 0 || h == 0 || image.Data == null)
            return (coverage, w, h);
        if (image.Format == PixelFormat.UncompressedGrayscale)
        {
            new ReadOnlySpan<byte>(image.Data, w * h).CopyTo(coverage);
            return (coverage, w, h);
        }
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageFormat(&copy, PixelFormat.UncompressedR8G8B8A8);
        var rgba = new ReadOnlySpan<byte>(copy.Data, w * h * 4);
        for (var i = 0; i < w * h; i++)
            coverage[i] = rgba[4 * i + 3];
        Raylib.UnloadImage(copy);
        return (coverage, w, h);
    }

    private static byte[] Pad(byte[] coverage, int w, int h, int pad)
    {
        var pw = w + 2 * pad;
        var padded = new byte[pw * (h + 2 * pad)];
        for (var row = 0; row < h; row++)
            Array.Copy(coverage, row * w, padded, (row + pad) * pw + pad, w);
        return padded;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 383; c++)
            list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>
    /// What the pictures were made from: the code that draws and packs them (its build) and the font file. A
    /// cache made from anything else is made again.
    /// </summary>
    public static string SourceKey()
    {
        var sb = new StringBuilder("stickline-textures-1;");
        sb.Append(typeof(ProceduralArt).Assembly.ManifestModule.ModuleVersionId).Append(';');
        sb.Append(typeof(TexturePictures).Assembly.ManifestModule.ModuleVersionId).Append(';');
        var font = FontPath();
        if (font is not null)
        {
            var info = new FileInfo(font);
            sb.Append(font).Append(';').Append(info.Length).Append(';').Append(info.LastWriteTimeUtc.Ticks);
        }
        return sb.ToString();
    }

    public void Write(BinaryWriter w)
    {
        w.Write(Patterns.Length);
        foreach (var p in Patterns)
        {
            w.Write(p?.Length ?? -1);
            if (p is not null)
                w.Write(p);
        }
        w.Write(Line.Length);
        w.Write(Line);
        var a = Atlas;
        w.Write(a.Width);
        w.Write(a.Height);
        w.Write(a.BaseSize);
        w.Write(a.SpacingPerSize);
        // With every texture's mipmaps kept, the atlas's own pixels are the first level of its set.
        var complete = Mipmaps.Count == Uploads;
        w.Write(complete ? -1 : a.Alpha.Length);
        if (!complete)
            w.Write(a.Alpha);
        w.Write(a.Glyphs.Count);
        foreach (var g in a.Glyphs)
        {
            w.Write(g.Codepoint);
            WriteRect(w, g.Fill);
            WriteRect(w, g.Outline);
            w.Write(g.Left);
            w.Write(g.Top);
            w.Write(g.Width);
            w.Write(g.Height);
            w.Write(g.Advance);
            w.Write(g.MeasureAdvance);
        }
        w.Write(a.Sprites.Count);
        foreach (var (name, place) in a.Sprites)
        {
            w.Write(name);
            WriteRect(w, place);
        }
        WriteRect(w, a.White);
        w.Write(Mipmaps.Count);
        foreach (var chain in Mipmaps)
        {
            // A grey-and-alpha set whose grey is all white (the atlas) is kept as its alpha alone: half the file.
            var white = chain.Length % 2 == 0 && ReferenceEquals(chain, Mipmaps[^1]) && complete && AllWhiteGrey(chain);
            w.Write(white);
            w.Write(white ? chain.Length / 2 : chain.Length);
            if (!white)
            {
                w.Write(chain);
                continue;
            }
            var alphaOnly = new byte[chain.Length / 2];
            for (var i = 0; i < alphaOnly.Length; i++)
                alphaOnly[i] = chain[2 * i + 1];
            w.Write(alphaOnly);
        }
    }

    /// <summary>Textures uploaded with mipmaps, in order: each pattern, the line texture, the atlas.</summary>
    private int Uploads => Patterns.Count(p => p is not null) + 2;

    private static bool AllWhiteGrey(byte[] chain)
    {
        for (var i = 0; i < chain.Length; i += 2)
            if (chain[i] != 255)
                return false;
        return true;
    }

    /// <summary>Reads what <see cref="Write"/> wrote; throws on anything that does not fit.</summary>
    public static TexturePictures Read(BinaryReader r)
    {
        var patterns = new byte[]?[Count(r, Enum.GetValues<TexturePattern>().Length)];
        for (var i = 0; i < patterns.Length; i++)
        {
            var n = r.ReadInt32();
            patterns[i] = n < 0 ? null : Bytes(r, n, PatternSize * PatternSize);
        }
        var line = Bytes(r, r.ReadInt32(), PatternSize * PatternSize * LineBands);
        int width = r.ReadInt32(), height = r.ReadInt32(), baseSize = r.ReadInt32();
        var spacing = r.ReadSingle();
        if (width != AtlasWidth || height is < 1 or > 16384)
            throw new InvalidDataException("the atlas's size is out of range");
        var alphaLength = r.ReadInt32();
        var alpha = alphaLength == -1 ? null : Bytes(r, alphaLength, width * height);
        var glyphs = new List<GlyphPlace>();
        for (var i = Count(r, 100_000); i > 0; i--)
            glyphs.Add(new GlyphPlace(r.ReadInt32(), ReadRect(r, width, height), ReadRect(r, width, height), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        var sprites = new List<(string, AtlasRect)>();
        for (var i = Count(r, 10_000); i > 0; i--)
            sprites.Add((r.ReadString(), ReadRect(r, width, height)));
        var white = ReadRect(r, width, height);
        var mipmaps = new List<byte[]>();
        for (var i = Count(r, 64); i > 0; i--)
        {
            var whiteGrey = r.ReadBoolean();
            var n = r.ReadInt32();
            // Each set's size is checked again when it is uploaded; here only that it can be read.
            if (n is < 0 or > 64 << 20)
                throw new InvalidDataException($"a mipmap set of {n} bytes");
            var chain = r.ReadBytes(n);
            if (chain.Length != n)
                throw new EndOfStreamException();
            if (whiteGrey)
            {
                var full = new byte[2 * n];
                for (var k = 0; k < n; k++)
                {
                    full[2 * k] = 255;
                    full[2 * k + 1] = chain[k];
                }
                chain = full;
            }
            mipmaps.Add(chain);
        }
        if (alpha is null)
        {
            // The atlas's pixels from the first level of its set, which must then be whole.
            if (mipmaps.Count == 0 || mipmaps[^1].Length != GpuMipmaps.ChainBytes(width, height, 2))
                throw new InvalidDataException("the atlas's mipmaps do not fit it");
            alpha = new byte[width * height];
            var level0 = mipmaps[^1];
            for (var k = 0; k < alpha.Length; k++)
                alpha[k] = level0[2 * k + 1];
        }
        return new TexturePictures
        {
            Patterns = patterns,
            Line = line,
            Atlas = new AtlasPicture { Width = width, Height = height, BaseSize = baseSize, SpacingPerSize = spacing, Alpha = alpha, Glyphs = glyphs, Sprites = sprites, White = white },
            Mipmaps = mipmaps,
            FromCache = true,
        };
    }

    private static int Count(BinaryReader r, int most)
    {
        var n = r.ReadInt32();
        return n >= 0 && n <= most ? n : throw new InvalidDataException($"a count of {n} is out of range");
    }

    private static byte[] Bytes(BinaryReader r, int n, int expected)
    {
        if (n != expected)
            throw new InvalidDataException($"{n} bytes where {expected} belong");
        var bytes = r.ReadBytes(n);
        return bytes.Length == n ? bytes : throw new EndOfStreamException();
    }

    private static void WriteRect(BinaryWriter w, AtlasRect rect)
    {
        w.Write(rect.X);
        w.Write(rect.Y);
        w.Write(rect.W);
        w.Write(rect.H);
    }

    private static AtlasRect ReadRect(BinaryReader r, int width, int height)
    {
        var rect = new AtlasRect(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        if (rect.X < 0 || rect.Y < 0 || rect.W < 0 || rect.H < 0 || rect.X + rect.W > width || rect.Y + rect.H > height)
            throw new InvalidDataException("a picture lies outside the atlas");
        return rect;
    }
}

/// <summary>
/// The pictures kept beside the preference file ("texture-cache.bin") between starts: what they were made from,
/// then the pictures, then a SHA-256 of all of it. One that is damaged, cut short or made from other code or
/// another font is made again, with one log line, and written over.
/// </summary>
internal static class TextureCache
{
    public const string FileName = "texture-cache.bin";
    private static readonly byte[] Mark = "STKTEX\n\u0002"u8.ToArray();

    public static string Beside(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FileName);

    /// <summary>The pictures from the cache at <paramref name="path"/> if it holds good ones, else made now.</summary>
    public static TexturePictures Load(string? path, Action<string> log) => Load(path, path is null ? null : StartReading(path), log);

    /// <summary>
    /// Reads and checks the cache on a worker thread, so that it is done while the window opens; what it found
    /// is taken by <see cref="Load(string?, Task{ValueTuple{TexturePictures?, string?}}?, Action{string})"/>.
    /// </summary>
    public static Task<(TexturePictures? Pictures, string? Why)> StartReading(string path) => Task.Run(() =>
    {
        var pictures = TryRead(path, TexturePictures.SourceKey(), out var why);
        return (pictures, why);
    });

    /// <summary>The pictures the reading found if they are good, else made now (on this thread: the font needs the window).</summary>
    public static TexturePictures Load(string? path, Task<(TexturePictures? Pictures, string? Why)>? reading, Action<string> log)
    {
        if (path is null || reading is null)
            return TexturePictures.Make();
        var (cached, why) = reading.GetAwaiter().GetResult();
        if (cached is not null)
            return cached;
        if (why is not null)
            log($"The texture cache {path} {why}; the textures are made again.");
        return TexturePictures.Make();
    }

    /// <summary>Keeps the pictures and their mipmaps once they are on the GPU, when anything of them was made this time.</summary>
    public static void Keep(string? path, TexturePictures pictures, Action<string> log)
    {
        if (path is not null && (!pictures.FromCache || pictures.MipmapsMade))
            TryWrite(path, TexturePictures.SourceKey(), pictures, log);
    }

    private static TexturePictures? TryRead(string path, string key, out string? why)
    {
        var payload = CheckedFile.Read(path, Mark, key, out why);
        if (payload is null)
            return null;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(payload, writable: false));
            return TexturePictures.Read(reader);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException)
        {
            why = $"cannot be used ({e.Message})";
            return null;
        }
    }

    private static void TryWrite(string path, string key, TexturePictures pictures, Action<string> log)
    {
        using var payload = new MemoryStream();
        using (var writer = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
            pictures.Write(writer);
        if (!CheckedFile.Write(path, Mark, key, payload.GetBuffer().AsSpan(0, (int)payload.Length), out var problem))
            log($"The texture cache could not be written to {path}: {problem}");
    }
}

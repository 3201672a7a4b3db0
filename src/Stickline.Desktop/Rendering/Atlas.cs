using Stickline.Engine;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;

namespace Stickline.Desktop;

/// <summary>A part of the atlas: its texture and the u, v range the part covers.</summary>
internal readonly record struct Paint(uint Texture, float U0, float V0, float U1, float V1)
{
    public float U(float s) => U0 + (U1 - U0) * s;

    public float V(float t) => V0 + (V1 - V0) * t;
}

/// <summary>One letter of the font: where its picture and its outlined picture sit, where it goes, how far it moves on.</summary>
internal readonly record struct Glyph(Paint Fill, Paint Outline, float Left, float Top, float Width, float Height, float Advance, float MeasureAdvance);

/// <summary>
/// One texture for everything flat: the font's letters, the same letters grown by an outline, the
/// procedural sprites and a white block for plain shapes. A whole interface then draws from one texture,
/// so the default batch sends it in one draw, and an outlined text costs two quads a letter, not nine.
/// </summary>
internal sealed unsafe class Atlas : IDisposable
{
    public const int FontBaseSize = 96;
    private const int SpriteSize = 128;
    private const int Width = 2048;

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

    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<string, Paint> sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly Glyph fallbackGlyph;
    private readonly Paint fallbackSprite;

    public Atlas()
    {
        var pictures = new List<(byte[] Coverage, int W, int H)>();
        var path = Array.Find(FontCandidates, File.Exists);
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
        BaseSize = font.BaseSize;
        // The built-in bitmap font needs air between its letters.
        SpacingPerSize = ownsFont ? 0 : 0.1f;
        // The outline's width, about a eighteenth of the letter size as before; at least a texel.
        var radius = MathF.Max(1, font.BaseSize / 18f);
        var pad = (int)MathF.Ceiling(radius) + 2;

        var letters = new List<(int Codepoint, int Fill, int Outline, float Left, float Top, float W, float H, float Advance, float Measure)>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var (coverage, w, h) = Coverage(info.Image);
            var padded = Pad(coverage, w, h, pad);
            int pw = w + 2 * pad, ph = h + 2 * pad;
            var fill = pictures.Count;
            pictures.Add((padded, pw, ph));
            pictures.Add((ProceduralArt.Grow(padded, pw, ph, radius), pw, ph));
            var advance = info.AdvanceX == 0 ? rec.Width : info.AdvanceX;
            var measure = info.AdvanceX == 0 ? rec.Width + info.OffsetX : info.AdvanceX;
            letters.Add((info.Value, fill, fill + 1, info.OffsetX - pad, info.OffsetY - pad, pw, ph, advance, measure));
        }
        if (ownsFont)
            Raylib.UnloadFont(font);

        var spriteStart = pictures.Count;
        var names = ProceduralArt.SpriteNames.ToArray();
        foreach (var name in names)
            pictures.Add((ProceduralArt.SpriteMask(name, SpriteSize), SpriteSize, SpriteSize));
        var white = pictures.Count;
        pictures.Add((Enumerable.Repeat((byte)255, 8 * 8).ToArray(), 8, 8));

        // Shelves, tallest pictures first.
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].H).ToArray();
        var places = new (int X, int Y)[pictures.Count];
        int x = Gutter, y = Gutter, shelf = 0;
        foreach (var i in order)
        {
            var (_, w, h) = pictures[i];
            if (x + w + Gutter > Width)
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

        // Grey and alpha: white everywhere, the pictures in the alpha.
        var pixels = new byte[Width * height * 2];
        for (var p = 0; p < Width * height; p++)
            pixels[2 * p] = 255;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (coverage, w, h) = pictures[i];
            var (px, py) = places[i];
            for (var row = 0; row < h; row++)
                for (var col = 0; col < w; col++)
                    pixels[2 * ((py + row) * Width + px + col) + 1] = coverage[row * w + col];
        }
        fixed (byte* data = pixels)
        {
            var image = new RlImage { Data = data, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Texture = Raylib.LoadTextureFromImage(image);
        }
        var texture = Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Texture = texture;
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);

        Paint PaintOf(int i, int inset = 0)
        {
            var (_, w, h) = pictures[i];
            var (px, py) = places[i];
            return new Paint(Texture.Id, (px + inset) / (float)Width, (py + inset) / (float)height, (px + w - inset) / (float)Width, (py + h - inset) / (float)height);
        }

        foreach (var l in letters)
            glyphs[l.Codepoint] = new Glyph(PaintOf(l.Fill), PaintOf(l.Outline), l.Left, l.Top, l.W, l.H, l.Advance, l.Measure);
        fallbackGlyph = glyphs.TryGetValue('?', out var q) ? q : glyphs.Values.FirstOrDefault();
        for (var i = 0; i < names.Length; i++)
            sprites[names[i]] = PaintOf(spriteStart + i);
        fallbackSprite = sprites[ProceduralArt.Fallback];
        // The middle of the white block: every texel around it, at every useful mipmap, is white.
        White = PaintOf(white, 3);
    }

    public Texture2D Texture { get; }

    /// <summary>The size the letters were made at; a text of size s scales them by s / BaseSize.</summary>
    public int BaseSize { get; }

    public float SpacingPerSize { get; }

    /// <summary>A plain colour: the white block.</summary>
    public Paint White { get; }

    public Glyph GlyphFor(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallbackGlyph;

    /// <summary>The sprite of that name; an unknown or missing name gets the filled circle.</summary>
    public Paint Sprite(string? name) => name is not null && sprites.TryGetValue(name, out var p) ? p : fallbackSprite;

    public bool TryGetSprite(string? name, out Paint paint)
    {
        if (name is not null && sprites.TryGetValue(name, out paint))
            return true;
        paint = default;
        return false;
    }

    /// <summary>The coverage of a glyph's picture, one byte a pixel, whatever its pixel format.</summary>
    private static (byte[] Coverage, int W, int H) Coverage(RlImage image)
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

    public void Dispose() => Raylib.UnloadTexture(Texture);
}

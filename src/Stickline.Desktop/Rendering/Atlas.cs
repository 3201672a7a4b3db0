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
    public const int FontBaseSize = TexturePictures.FontBaseSize;

    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<string, Paint> sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly Glyph fallbackGlyph;
    private readonly Paint fallbackSprite;

    /// <summary>Puts the picture on the GPU: grey and alpha, white everywhere, the pictures in the alpha.</summary>
    public Atlas(TexturePictures pictures)
    {
        var picture = pictures.Atlas;
        BaseSize = picture.BaseSize;
        SpacingPerSize = picture.SpacingPerSize;
        int width = picture.Width, height = picture.Height;
        var pixels = new byte[width * height * 2];
        var alpha = picture.Alpha;
        for (var p = 0; p < width * height; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = alpha[p];
        }
        Texture = pictures.UploadWithMipmaps(pixels, width, height, PixelFormat.UncompressedGrayAlpha);
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);

        Paint PaintOf(AtlasRect r, int inset = 0) =>
            new(Texture.Id, (r.X + inset) / (float)width, (r.Y + inset) / (float)height, (r.X + r.W - inset) / (float)width, (r.Y + r.H - inset) / (float)height);

        foreach (var l in picture.Glyphs)
            glyphs[l.Codepoint] = new Glyph(PaintOf(l.Fill), PaintOf(l.Outline), l.Left, l.Top, l.Width, l.Height, l.Advance, l.MeasureAdvance);
        fallbackGlyph = glyphs.TryGetValue('?', out var q) ? q : glyphs.Values.FirstOrDefault();
        foreach (var (name, place) in picture.Sprites)
            sprites[name] = PaintOf(place);
        fallbackSprite = sprites[ProceduralArt.Fallback];
        // The middle of the white block: every texel around it, at every useful mipmap, is white.
        White = PaintOf(picture.White, 3);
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

    public void Dispose() => Raylib.UnloadTexture(Texture);
}

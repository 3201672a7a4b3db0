using Stickline.Engine;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlImage = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;

namespace Stickline.Desktop;

/// <summary>The procedural textures on the GPU: one per material pattern and one per sprite name, made at start-up.</summary>
internal sealed unsafe class Textures : IDisposable
{
    private const int PatternSize = 64;
    private const int SpriteSize = 128;

    private readonly Texture2D[] patterns;
    private readonly Dictionary<string, Texture2D> sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly Texture2D fallbackSprite;
    private readonly Dictionary<(TexturePattern, string), Texture2D> shapedPatterns = new();

    public Textures()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var kinds = Enum.GetValues<TexturePattern>();
        patterns = new Texture2D[kinds.Length];
        foreach (var kind in kinds)
        {
            if (kind == TexturePattern.None)
            {
                patterns[(int)kind] = White;
                continue;
            }
            var mask = ProceduralArt.PatternMask(kind, PatternSize);
            // Dashes go on lines: the mask is the alpha, so gaps are see-through. The others shade a colour.
            var tex = kind == TexturePattern.Dashes ? Upload(mask, PatternSize, asAlpha: true) : Upload(mask, PatternSize, asAlpha: false);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            patterns[(int)kind] = tex;
        }
        foreach (var name in ProceduralArt.SpriteNames)
        {
            var tex = Upload(ProceduralArt.SpriteMask(name, SpriteSize), SpriteSize, asAlpha: true);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            sprites[name] = tex;
        }
        fallbackSprite = sprites[ProceduralArt.Fallback];
    }

    /// <summary>The 1×1 white texture of the default batch.</summary>
    public Texture2D White { get; }

    public Texture2D Pattern(TexturePattern pattern)
    {
        var i = (int)pattern;
        return i >= 0 && i < patterns.Length ? patterns[i] : White;
    }

    /// <summary>The sprite of that name; an unknown or missing name gets the filled circle.</summary>
    public Texture2D Sprite(string? name) =>
        name is not null && sprites.TryGetValue(name, out var tex) ? tex : fallbackSprite;

    /// <summary>A pattern whose dashes take a shape (a faction's marker); made on first use.</summary>
    public Texture2D Pattern(TexturePattern pattern, string? shape)
    {
        if (shape is null || pattern != TexturePattern.Dashes)
            return Pattern(pattern);
        if (shapedPatterns.TryGetValue((pattern, shape), out var made))
            return made;
        var tex = Upload(ProceduralArt.PatternMask(pattern, PatternSize, shape), PatternSize, asAlpha: true);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        shapedPatterns[(pattern, shape)] = tex;
        return tex;
    }

    public bool TryGetSprite(string? name, out Texture2D texture)
    {
        if (name is not null && sprites.TryGetValue(name, out texture))
            return true;
        texture = default;
        return false;
    }

    private static Texture2D Upload(byte[] mask, int size, bool asAlpha)
    {
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < mask.Length; i++)
        {
            var m = mask[i];
            rgba[4 * i] = asAlpha ? (byte)255 : m;
            rgba[4 * i + 1] = asAlpha ? (byte)255 : m;
            rgba[4 * i + 2] = asAlpha ? (byte)255 : m;
            rgba[4 * i + 3] = asAlpha ? m : (byte)255;
        }
        Texture2D tex;
        fixed (byte* data = rgba)
        {
            var image = new RlImage { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var tex in patterns)
            if (tex.Id != White.Id)
                Raylib.UnloadTexture(tex);
        foreach (var tex in sprites.Values)
            Raylib.UnloadTexture(tex);
        foreach (var tex in shapedPatterns.Values)
            Raylib.UnloadTexture(tex);
        shapedPatterns.Clear();
        sprites.Clear();
    }
}

using Stickline.Engine;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlImage = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;

namespace Stickline.Desktop;

/// <summary>
/// The procedural textures on the GPU, made at start-up: one per material pattern, one for lines (its top half
/// the dashes, its bottom half solid, so a dashed line and the colour between its dashes come from one
/// texture), and the atlas of letters and sprites.
/// </summary>
internal sealed unsafe class Textures : IDisposable
{
    private const int PatternSize = TexturePictures.PatternSize;

    private static readonly string[] LineShapes = TexturePictures.LineShapes;

    private static readonly int LineBands = TexturePictures.LineBands;

    /// <summary>Texture v of the line texture's dash row and of its solid row.</summary>
    public static readonly float LineDashV = 0.25f / LineBands, LineSolidV = 0.75f / LineBands;

    /// <summary>Texture v across a line with dashes of that shape (edge to edge); plain dashes for no or an unknown shape.</summary>
    public static (float v0, float v1) LineShapeV(string? shape)
    {
        var i = shape is null ? -1 : Array.IndexOf(LineShapes, shape);
        if (i < 0)
            return (LineDashV, LineDashV);
        var height = (float)(PatternSize * LineBands);
        var band = (i + 1) * PatternSize;
        return ((band + 0.5f) / height, (band + PatternSize - 0.5f) / height);
    }

    private readonly Texture2D[] patterns;

    /// <param name="pictures">The pictures, made or read from the cache (<see cref="TextureCache"/>).</param>
    public Textures(TexturePictures pictures)
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var kinds = Enum.GetValues<TexturePattern>();
        patterns = new Texture2D[kinds.Length];
        foreach (var kind in kinds)
        {
            if (kind == TexturePattern.None || pictures.Patterns[(int)kind] is not { } mask)
            {
                patterns[(int)kind] = White;
                continue;
            }
            // Dashes go on lines: the mask is the alpha, so gaps are see-through. The others shade a colour.
            var tex = Upload(pictures, mask, PatternSize, PatternSize, asAlpha: kind == TexturePattern.Dashes);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            patterns[(int)kind] = tex;
        }
        Line = Upload(pictures, pictures.Line, PatternSize, PatternSize * LineBands, asAlpha: true);
        Raylib.SetTextureWrap(Line, TextureWrap.Repeat);
        Atlas = new Atlas(pictures);
    }

    /// <summary>The 1×1 white texture of the default batch.</summary>
    public Texture2D White { get; }

    /// <summary>Dashes in the rows round <see cref="LineDashV"/>, solid white round <see cref="LineSolidV"/>.</summary>
    public Texture2D Line { get; }

    public Atlas Atlas { get; }

    public Texture2D Pattern(TexturePattern pattern)
    {
        var i = (int)pattern;
        return i >= 0 && i < patterns.Length ? patterns[i] : White;
    }

    private static Texture2D Upload(TexturePictures pictures, byte[] mask, int width, int height, bool asAlpha)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < mask.Length; i++)
        {
            var m = mask[i];
            rgba[4 * i] = asAlpha ? (byte)255 : m;
            rgba[4 * i + 1] = asAlpha ? (byte)255 : m;
            rgba[4 * i + 2] = asAlpha ? (byte)255 : m;
            rgba[4 * i + 3] = asAlpha ? m : (byte)255;
        }
        var tex = pictures.UploadWithMipmaps(rgba, width, height, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var tex in patterns)
            if (tex.Id != White.Id)
                Raylib.UnloadTexture(tex);
        Raylib.UnloadTexture(Line);
        Atlas.Dispose();
    }
}

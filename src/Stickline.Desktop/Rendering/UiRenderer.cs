using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Stickline.Engine;
using DrawMode = Raylib_cs.DrawMode;
using Font = Raylib_cs.Font;
using Raylib = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Stickline.Desktop;

/// <summary>
/// Draws the UI elements of the last layout in order: images (colour, rounded corners, fill, sprite), then
/// the text on the same element. Screen rectangles are pixels; sizes in reference units are scaled. An
/// image whose sprite has no procedural picture is a plain (rounded) rectangle of its colour, as panels
/// and buttons are; radial fills run clockwise from twelve o'clock.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int FontBaseSize = 96;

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

    private readonly Textures textures;
    private readonly ConditionalWeakTable<Text, TextBytes> texts = new();
    private readonly Font font;
    private readonly bool ownsFont;
    private readonly float spacingPerSize;

    public UiRenderer(Textures textures)
    {
        this.textures = textures;
        var path = Array.Find(FontCandidates, File.Exists);
        var fallback = Raylib.GetFontDefault();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var loaded = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.Texture.Id != fallback.Texture.Id && loaded.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref loaded.Texture);
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                font = loaded;
                ownsFont = true;
                return;
            }
        }
        font = fallback;
        // The built-in bitmap font needs air between its letters.
        spacingPerSize = 0.1f;
    }

    public void Draw(World world)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var order = world.UI.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var rt = order[i];
            var go = rt.gameObject;
            if (go.IsDestroyed || !go.activeInHierarchy)
                continue;
            var image = go.GetComponent<Image>();
            if (image is not null && image.enabled)
                DrawImage(image, rt, go.GetComponent<Button>());
            var text = go.GetComponent<Text>();
            if (text is not null && text.enabled)
                DrawText(text, rt);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The colour an image shows: a button darkens while pressed, lightens under the pointer, fades when it cannot be used.</summary>
    internal static Color Tint(Color colour, Button? button)
    {
        if (button is null || !button.enabled)
            return colour;
        if (!button.interactable)
            return colour.WithAlpha(colour.a * 0.5f);
        if (button.isPressed)
            return colour.Scaled(0.8f);
        if (button.isHovered)
            return Color.Lerp(colour, Color.White.WithAlpha(colour.a), 0.15f);
        return colour;
    }

    private void DrawImage(Image image, RectTransform rt, Button? button)
    {
        var r = rt.screenRect;
        if (r.width <= 0 || r.height <= 0)
            return;
        var colour = Tint(image.color, button);
        if (colour.a <= 0)
            return;
        var fill = image.filled ? image.fillAmount : 1f;
        if (fill <= 0)
            return;
        var tint = RaylibRenderer.ToRl(colour);
        var hasSprite = textures.TryGetSprite(image.sprite.name, out var tex);
        if (image.filled && image.fillMethod == FillMethod.Radial360 && fill < 1)
        {
            RadialFill(r, fill, hasSprite ? tex : textures.White, tint);
            return;
        }
        var clipped = image.filled && fill < 1;
        if (clipped)
        {
            var clip = image.fillMethod == FillMethod.Vertical
                ? new Rect(r.x, r.y + r.height * (1 - fill), r.width, r.height * fill)
                : new Rect(r.x, r.y, r.width * fill, r.height);
            Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        }
        var dest = new Rectangle(r.x, r.y, r.width, r.height);
        if (hasSprite)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, tint);
        }
        else
        {
            var radius = image.cornerRadius * rt.scale;
            if (radius >= 0.5f)
                Raylib.DrawRectangleRounded(dest, Math.Min(1, 2 * radius / Math.Min(r.width, r.height)), 0, tint);
            else
                Raylib.DrawRectangleRec(dest, tint);
        }
        if (clipped)
            Raylib.EndScissorMode();
    }

    /// <summary>The part of the rectangle swept clockwise from twelve o'clock through <paramref name="fill"/> of a turn.</summary>
    private static void RadialFill(Rect r, float fill, Texture2D tex, RlColor tint)
    {
        const int steps = 64;
        var end = fill * 2 * MathF.PI;
        Span<float> angles = stackalloc float[steps + 6];
        var n = 0;
        for (var k = 0; k <= steps && k * 2 * MathF.PI / steps < end; k++)
            angles[n++] = k * 2 * MathF.PI / steps;
        // The rectangle's corners, so the swept shape keeps them.
        float hw = r.width / 2, hh = r.height / 2;
        var corner = MathF.Atan2(hw, hh);
        foreach (var a in stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, 2 * MathF.PI - corner })
            if (a < end)
                angles[n++] = a;
        angles[n++] = end;
        var used = angles[..n];
        used.Sort();
        var centre = r.center;
        // Quads, each a fan triangle with its last corner twice: the batch keeps a texture only on quads.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = Edge(used[0]);
        for (var i = 1; i < used.Length; i++)
        {
            var next = Edge(used[i]);
            Vertex(centre);
            Vertex(previous);
            Vertex(next);
            Vertex(next);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return centre + d * MathF.Min(tx, ty);
        }

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawText(Text text, RectTransform rt)
    {
        var size = text.fontSize * rt.scale;
        if (size < 1 || text.color.a <= 0 || string.IsNullOrEmpty(text.text))
            return;
        var bytes = texts.GetValue(text, static _ => new TextBytes());
        bytes.Update(text.text);
        var lines = bytes.Lines;
        var spacing = size * spacingPerSize;
        var lineGap = size * 0.12f;
        var blockHeight = lines.Length * size + (lines.Length - 1) * lineGap;
        var r = rt.screenRect;
        var column = (int)text.alignment % 3;
        var row = (int)text.alignment / 3;
        var y = row switch
        {
            0 => r.y,
            1 => r.y + (r.height - blockHeight) / 2,
            _ => r.y + r.height - blockHeight,
        };
        var colour = RaylibRenderer.ToRl(text.color);
        var outline = RaylibRenderer.ToRl(new Color(0.05f, 0.07f, 0.12f, text.color.a * 0.85f));
        var thickness = MathF.Max(1, MathF.Round(size / 18));
        foreach (var line in lines)
        {
            fixed (byte* p = line)
            {
                var s = (sbyte*)p;
                var width = Raylib.MeasureTextEx(font, s, size, spacing).X;
                var x = column switch
                {
                    0 => r.x,
                    1 => r.x + (r.width - width) / 2,
                    _ => r.x + r.width - width,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (text.outline)
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                            if (dx != 0 || dy != 0)
                                Raylib.DrawTextEx(font, s, at + new Vector2(dx, dy) * thickness, size, spacing, outline);
                Raylib.DrawTextEx(font, s, at, size, spacing, colour);
            }
            y += size + lineGap;
        }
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

    public void Dispose()
    {
        if (ownsFont)
            Raylib.UnloadFont(font);
    }

    /// <summary>A text's lines as zero-terminated UTF-8, made again only when the string changes.</summary>
    private sealed class TextBytes
    {
        private string? source;

        public byte[][] Lines { get; private set; } = Array.Empty<byte[]>();

        public void Update(string text)
        {
            if (ReferenceEquals(text, source))
                return;
            source = text;
            var parts = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            var lines = new byte[parts.Length][];
            for (var i = 0; i < parts.Length; i++)
            {
                var count = Encoding.UTF8.GetByteCount(parts[i]);
                lines[i] = new byte[count + 1];
                Encoding.UTF8.GetBytes(parts[i], lines[i]);
            }
            Lines = lines;
        }
    }
}

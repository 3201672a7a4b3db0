using System.Numerics;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>
/// Pictures made in code at start-up: the sprites the game names and the material patterns. Each is a
/// square coverage mask (0..255 a pixel, rows top to bottom) that the host tints when it draws.
/// </summary>
public static class ProceduralArt
{
    public const string Fallback = "circle";

    private delegate float Shape(Vector2 p);

    private static readonly Vector2[] StarOutline = Star(5, 0.95f, 0.4f);
    private static readonly Vector2[] ShieldOutline = MakeShield();
    private static readonly Vector2[] FlagOutline =
    {
        new(-0.58f, 0.88f), new(0.85f, 0.88f), new(0.5f, 0.5f), new(0.85f, 0.12f), new(-0.58f, 0.12f),
    };

    // p runs -1..1 with y up; a shape returns 1 inside, 0 outside.
    private static readonly Dictionary<string, Shape> Shapes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["circle"] = static p => p.Length() < 0.9f ? 1 : 0,
        ["ring"] = static p => p.Length() is > 0.6f and < 0.9f ? 1 : 0,
        ["chevron"] = Chevron,
        ["star"] = static p => InPolygon(p, StarOutline) ? 1 : 0,
        ["shield"] = static p => InPolygon(p, ShieldOutline) ? 1 : 0,
        ["sword"] = Sword,
        ["flag"] = Flag,
        ["cross"] = Cross,
        ["clock"] = ClockFace,
        ["snowflake"] = Snowflake,
        ["flame"] = Flame,
        ["triangle"] = static p => p.Y > -0.72f && MathF.Abs(p.X) < 0.94f * (0.9f - p.Y) / 1.62f ? 1 : 0,
        ["square"] = static p => MathF.Abs(p.X) < 0.72f && MathF.Abs(p.Y) < 0.72f ? 1 : 0,
        ["diamond"] = static p => MathF.Abs(p.X) + MathF.Abs(p.Y) < 0.95f ? 1 : 0,
        ["speaker"] = static p => Speaker(p, muted: false),
        ["speaker_off"] = static p => Speaker(p, muted: true),
    };

    /// <summary>The shapes a line's dashes may take: the factions' markers.</summary>
    public static IReadOnlyList<string> DashShapes { get; } = new[] { "circle", "triangle", "square", "diamond", "star" };

    /// <summary>Sprite names drawn by their own shape; any other name is drawn as the <see cref="Fallback"/>.</summary>
    public static IReadOnlyCollection<string> SpriteNames => Shapes.Keys;

    public static bool IsKnown(string? name) => name is not null && Shapes.ContainsKey(name);

    /// <summary>The coverage mask of a sprite, <paramref name="size"/> pixels square, 4×4 samples a pixel.</summary>
    public static byte[] SpriteMask(string? name, int size)
    {
        var shape = name is not null && Shapes.TryGetValue(name, out var s) ? s : Shapes[Fallback];
        var mask = new byte[size * size];
        const int n = 4;
        for (var row = 0; row < size; row++)
            for (var col = 0; col < size; col++)
            {
                var sum = 0f;
                for (var sy = 0; sy < n; sy++)
                    for (var sx = 0; sx < n; sx++)
                    {
                        var x = (col + (sx + 0.5f) / n) / size * 2 - 1;
                        var y = 1 - (row + (sy + 0.5f) / n) / size * 2;
                        sum += shape(new Vector2(x, y));
                    }
                mask[row * size + col] = (byte)MathF.Round(255 * sum / (n * n));
            }
        return mask;
    }

    /// <summary>
    /// A tiling mask for a material pattern: 255 where the material's colour shows, lower toward its pattern
    /// colour. <see cref="TexturePattern.Dashes"/> is a dash then a gap along u, the same down each column.
    /// </summary>
    public static byte[] PatternMask(TexturePattern pattern, int size) => PatternMask(pattern, size, null);

    /// <summary>
    /// The same, with each dash drawn as the sprite <paramref name="shape"/> (a faction's marker) rather than a
    /// bar; only <see cref="TexturePattern.Dashes"/> takes a shape, and an unknown name keeps the bars.
    /// </summary>
    public static byte[] PatternMask(TexturePattern pattern, int size, string? shape)
    {
        if (pattern == TexturePattern.Dashes && shape is not null && Shapes.TryGetValue(shape, out var drawn))
            return ShapedDashes(drawn, size);
        var mask = new byte[size * size];
        for (var row = 0; row < size; row++)
            for (var col = 0; col < size; col++)
            {
                var u = (col + 0.5f) / size;
                var v = (row + 0.5f) / size;
                var m = pattern switch
                {
                    TexturePattern.Dashes => Smooth(0.58f - u, 1.5f / size) * Smooth(u - 0.02f, 1.5f / size),
                    TexturePattern.Stripes => Smooth(MathF.Abs(Frac(2 * (u + v)) - 0.5f) - 0.25f, 1.5f / size),
                    TexturePattern.Checker => (col * 2 / size + row * 2 / size) % 2 == 0 ? 1f : 0f,
                    TexturePattern.Dots => Smooth(Vector2.Distance(new(Frac(2 * u), Frac(2 * v)), new(0.5f, 0.5f)) - 0.22f, 1.5f / size),
                    TexturePattern.Noise => 0.55f + 0.45f * TilingNoise(u, v, 8),
                    _ => 1f,
                };
                mask[row * size + col] = (byte)MathF.Round(255 * Math.Clamp(m, 0, 1));
            }
        return mask;
    }

    // A line's tile is about twice as long as the line is wide, so the shape's box spans half the tile's
    // length and all of its width, and the shape comes out square on the line.
    private static byte[] ShapedDashes(Shape shape, int size)
    {
        var mask = new byte[size * size];
        const int n = 4;
        const float centre = 0.3f;
        const float halfLength = 0.26f;
        for (var row = 0; row < size; row++)
            for (var col = 0; col < size; col++)
            {
                var sum = 0f;
                for (var sy = 0; sy < n; sy++)
                    for (var sx = 0; sx < n; sx++)
                    {
                        var u = (col + (sx + 0.5f) / n) / size;
                        var v = (row + (sy + 0.5f) / n) / size;
                        var p = new Vector2((u - centre) / halfLength, 1 - 2 * v);
                        if (MathF.Abs(p.X) <= 1)
                            sum += shape(p / 0.9f);
                    }
                mask[row * size + col] = (byte)MathF.Round(255 * sum / (n * n));
            }
        return mask;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>0 below -w, 1 above +w, linear between: an edge a couple of pixels soft.</summary>
    private static float Smooth(float d, float w) => Math.Clamp(d / (2 * w) + 0.5f, 0, 1);

    private static float TilingNoise(float u, float v, int cells)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float Corner(int cx, int cy) => Hash(((cx % cells) + cells) % cells, ((cy % cells) + cells) % cells);
        var top = MathX.Lerp(Corner(x0, y0), Corner(x0 + 1, y0), fx);
        var bottom = MathX.Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), fx);
        return MathX.Lerp(top, bottom, fy);
    }

    private static float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFF) / 65535f;
        }
    }

    private static float Speaker(Vector2 p, bool muted)
    {
        // A box and a cone facing right; sound waves while on, a slash across it all while off.
        var box = p.X is > -0.85f and < -0.45f && MathF.Abs(p.Y) < 0.26f;
        var cone = p.X is >= -0.5f and < 0.05f && MathF.Abs(p.Y) < 0.26f + (p.X + 0.5f) * 1.0f;
        var body = box || cone;
        if (muted)
        {
            var slash = SegmentDistance(p, new Vector2(-0.82f, -0.82f), new Vector2(0.82f, 0.82f));
            if (slash < 0.1f)
                return 1;
            // A clear rim beside the slash keeps it readable where it crosses the body.
            return body && slash > 0.2f ? 1 : 0;
        }
        var r = Vector2.Distance(p, new Vector2(-0.1f, 0));
        var angle = MathF.Abs(MathF.Atan2(p.Y, p.X + 0.1f));
        var waves = p.X > 0.15f && angle < 0.8f && (r is > 0.38f and < 0.52f || r is > 0.68f and < 0.82f);
        return body || waves ? 1 : 0;
    }

    private static float Chevron(Vector2 p)
    {
        // A thick ">" pointing right.
        var d = MathF.Abs(p.X - 0.35f + MathF.Abs(p.Y) * 0.9f);
        return d < 0.26f && MathF.Abs(p.Y) < 0.8f ? 1 : 0;
    }

    private static float Sword(Vector2 p)
    {
        // Drawn upright, then turned so the tip points to the upper right.
        var q = Rotate(p, MathF.PI / 4);
        var blade = q.Y is > -0.25f and < 0.7f && MathF.Abs(q.X) < 0.11f || q.Y is >= 0.7f and < 0.95f && MathF.Abs(q.X) < 0.11f * (0.95f - q.Y) / 0.25f;
        var guard = q.Y is > -0.38f and <= -0.25f && MathF.Abs(q.X) < 0.4f;
        var grip = q.Y is > -0.78f and <= -0.38f && MathF.Abs(q.X) < 0.07f;
        var pommel = Vector2.Distance(q, new Vector2(0, -0.84f)) < 0.12f;
        return blade || guard || grip || pommel ? 1 : 0;
    }

    private static float Flag(Vector2 p)
    {
        var pole = p.X is > -0.72f and < -0.58f && p.Y is > -0.95f and < 0.95f;
        return pole || InPolygon(p, FlagOutline) ? 1 : 0;
    }

    /// <summary>A ring with two hands, at ten past twelve.</summary>
    private static float ClockFace(Vector2 p)
    {
        var r = p.Length();
        var rim = r is > 0.72f and < 0.95f;
        var hour = MathF.Abs(p.X) < 0.09f && p.Y is > -0.08f and < 0.5f;
        var minute = MathF.Abs(p.Y) < 0.09f && p.X is > -0.08f and < 0.58f;
        return rim || hour || minute ? 1 : 0;
    }

    private static float Cross(Vector2 p)
    {
        var q = Rotate(p, MathF.PI / 4);
        var bar = MathF.Abs(q.X) < 0.22f && MathF.Abs(q.Y) < 0.95f || MathF.Abs(q.Y) < 0.22f && MathF.Abs(q.X) < 0.95f;
        return bar ? 1 : 0;
    }

    private static float Snowflake(Vector2 p)
    {
        if (p.Length() > 0.95f)
            return 0;
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.PI / 3;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            if (SegmentDistance(p, Vector2.Zero, dir * 0.88f) < 0.075f)
                return 1;
            var fork = dir * 0.52f;
            var side = new Vector2(dir.Y, -dir.X);
            if (SegmentDistance(p, fork, fork + (dir + side) * 0.22f) < 0.06f || SegmentDistance(p, fork, fork + (dir - side) * 0.22f) < 0.06f)
                return 1;
        }
        return p.Length() < 0.16f ? 1 : 0;
    }

    private static float Flame(Vector2 p)
    {
        // Three leaning tongues over a round base.
        static bool Tongue(Vector2 q, Vector2 at, float scale, float lean)
        {
            q = (q - at) / scale;
            if (Vector2.Distance(q, new Vector2(0, -0.35f)) < 0.55f)
                return true;
            if (q.Y < -0.35f || q.Y > 0.95f)
                return false;
            var t = (q.Y + 0.35f) / 1.3f;
            return MathF.Abs(q.X - lean * t * t) < 0.55f * MathF.Pow(1 - t, 1.3f) + 0.02f;
        }
        var inside = Tongue(p, Vector2.Zero, 1f, 0.15f)
            || Tongue(p, new Vector2(-0.36f, -0.2f), 0.6f, -0.45f)
            || Tongue(p, new Vector2(0.38f, -0.26f), 0.52f, 0.4f);
        return inside ? 1 : 0;
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var outline = new Vector2[points * 2];
        for (var k = 0; k < outline.Length; k++)
        {
            var a = k * MathF.PI / points;
            var r = k % 2 == 0 ? outer : inner;
            outline[k] = new Vector2(r * MathF.Sin(a), r * MathF.Cos(a) - 0.05f);
        }
        return outline;
    }

    private static Vector2[] MakeShield()
    {
        var outline = new List<Vector2> { new(-0.75f, 0.82f), new(0, 0.95f), new(0.75f, 0.82f), new(0.75f, 0.1f) };
        // Right side curves down to the point, then the left side mirrors it.
        for (var i = 1; i <= 8; i++)
        {
            var t = i / 8f;
            var a = new Vector2(0.75f, 0.1f);
            var c = new Vector2(0.7f, -0.55f);
            var b = new Vector2(0, -0.95f);
            outline.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
        }
        for (var i = 10; i >= 3; i--)
        {
            var q = outline[i];
            outline.Add(new Vector2(-q.X, q.Y));
        }
        return outline.ToArray();
    }

    private static bool InPolygon(Vector2 p, Vector2[] poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// The picture grown by a round brush of <paramref name="radius"/> texels with a soft edge: each pixel
    /// takes the strongest coverage within reach, weaker toward the brush's rim.
    /// </summary>
    public static byte[] Grow(byte[] coverage, int w, int h, float radius)
    {
        var grown = (byte[])coverage.Clone();
        var reach = (int)MathF.Ceiling(radius + 0.5f);
        var brush = new List<(int dx, int dy, float weight)>();
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                if (weight > 0)
                    brush.Add((dx, dy, weight));
            }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = coverage[y * w + x];
                // Only the rim of a letter reaches past it; its inside is covered already.
                if (a == 0 || IsInside(coverage, w, h, x, y))
                    continue;
                foreach (var (dx, dy, weight) in brush)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                        continue;
                    var v = (byte)(a * weight + 0.5f);
                    if (v > grown[ny * w + nx])
                        grown[ny * w + nx] = v;
                }
            }
        return grown;
    }

    private static bool IsInside(byte[] c, int w, int h, int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || c[ny * w + nx] < 255)
                    return false;
            }
        return true;
    }
}

using System.Numerics;
using Stickline.Engine;
using RlColor = Raylib_cs.Color;

namespace Stickline.Desktop;

/// <summary>
/// Draws the UI elements of the last layout in order: images (colour, rounded corners, fill, sprite), then
/// the text on the same element. Screen rectangles are pixels; sizes in reference units are scaled. An
/// image whose sprite has no procedural picture is a plain (rounded) rectangle of its colour, as panels
/// and buttons are; radial fills run clockwise from twelve o'clock. Everything is quads from the one atlas,
/// so the interface goes out in one draw, split only where a fill is cut by the scissor.
/// </summary>
internal sealed class UiRenderer
{
    private readonly Atlas atlas;
    private readonly FlatBatch batch;

    public UiRenderer(Atlas atlas, FlatBatch batch)
    {
        this.atlas = atlas;
        this.batch = batch;
    }

    /// <summary>Adds the interface's quads to the batch.</summary>
    public void Build(World world)
    {
        var order = world.UI.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var rt = order[i];
            var go = rt.gameObject;
            if (go.IsDestroyed || !go.activeInHierarchy)
                continue;
            var image = go.GetComponent<Image>();
            if (image is not null && image.enabled)
                DrawImage(image, rt, image.lookOf ?? go.GetComponent<Button>());
            var text = go.GetComponent<Text>();
            if (text is not null && text.enabled)
                DrawText(text, rt);
        }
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
        var hasSprite = atlas.TryGetSprite(image.sprite.name, out var sprite);
        if (image.filled && image.fillMethod == FillMethod.Radial360 && fill < 1)
        {
            RadialFill(r, fill, hasSprite ? sprite : atlas.White, tint);
            return;
        }
        var clipped = image.filled && fill < 1;
        if (clipped)
        {
            var clip = image.fillMethod == FillMethod.Vertical
                ? new Rect(r.x, r.y + r.height * (1 - fill), r.width, r.height * fill)
                : new Rect(r.x, r.y, r.width * fill, r.height);
            batch.BeginClip((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        }
        if (hasSprite)
        {
            batch.Rect(sprite, tint, r.x, r.y, r.width, r.height);
        }
        else
        {
            var radius = MathF.Min(image.cornerRadius * rt.scale, MathF.Min(r.width, r.height) / 2);
            if (radius >= 0.5f)
                RoundedRect(r, radius, tint);
            else
                batch.Rect(atlas.White, tint, r.x, r.y, r.width, r.height);
        }
        if (clipped)
            batch.EndClip();
    }

    /// <summary>A rectangle with round corners: a cross of two rectangles and a fan in each corner.</summary>
    private void RoundedRect(Rect r, float radius, RlColor tint)
    {
        var white = atlas.White;
        batch.Rect(white, tint, r.x + radius, r.y, r.width - 2 * radius, r.height);
        batch.Rect(white, tint, r.x, r.y + radius, radius, r.height - 2 * radius);
        batch.Rect(white, tint, r.x + r.width - radius, r.y + radius, radius, r.height - 2 * radius);
        // As many steps as keep the arc within a fraction of a pixel of round.
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.6f), 3, 18);
        Corner(new(r.x + radius, r.y + radius), MathF.PI);
        Corner(new(r.x + r.width - radius, r.y + radius), 1.5f * MathF.PI);
        Corner(new(r.x + r.width - radius, r.y + r.height - radius), 0);
        Corner(new(r.x + radius, r.y + r.height - radius), 0.5f * MathF.PI);

        void Corner(Vector2 centre, float start)
        {
            var uv = new Vector2(0.5f, 0.5f);
            var previous = centre + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
            for (var k = 1; k <= steps; k++)
            {
                var a = start + 0.5f * MathF.PI * k / steps;
                var next = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
                // A fan triangle as a quad with its last corner twice; seen from either side.
                batch.Quad(white, tint, centre, uv, next, uv, previous, uv, previous, uv);
                previous = next;
            }
        }
    }

    /// <summary>The part of the rectangle swept clockwise from twelve o'clock through <paramref name="fill"/> of a turn.</summary>
    private void RadialFill(Rect r, float fill, Paint paint, RlColor tint)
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
        var previous = Edge(used[0]);
        for (var i = 1; i < used.Length; i++)
        {
            var next = Edge(used[i]);
            batch.Quad(paint, tint, centre, Uv(centre), previous, Uv(previous), next, Uv(next), next, Uv(next));
            previous = next;
        }

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return centre + d * MathF.Min(tx, ty);
        }

        Vector2 Uv(Vector2 p) => new((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
    }

    private void DrawText(Text text, RectTransform rt)
    {
        var size = text.fontSize * rt.scale;
        if (size < 1 || text.color.a <= 0 || string.IsNullOrEmpty(text.text))
            return;
        var content = text.text.AsSpan();
        var spacing = size * atlas.SpacingPerSize;
        var lineGap = size * 0.12f;
        var lineCount = 1;
        foreach (var ch in content)
            if (ch == '\n')
                lineCount++;
        var blockHeight = lineCount * size + (lineCount - 1) * lineGap;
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
        // One grown copy of the letters under them; as dark as the overlapping copies it stands for.
        var outlineAlpha = 1 - MathF.Pow(1 - 0.85f * text.color.a, 3);
        var outline = RaylibRenderer.ToRl(new Color(0.05f, 0.07f, 0.12f, outlineAlpha));
        var scale = size / atlas.BaseSize;
        while (true)
        {
            var end = content.IndexOf('\n');
            var line = end < 0 ? content : content[..end];
            if (line.EndsWith("\r"))
                line = line[..^1];
            var width = Measure(line, scale, spacing);
            var x = column switch
            {
                0 => r.x,
                1 => r.x + (r.width - width) / 2,
                _ => r.x + r.width - width,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (text.outline)
                Letters(line, at, scale, spacing, outline, outlined: true);
            Letters(line, at, scale, spacing, colour, outlined: false);
            if (end < 0)
                break;
            content = content[(end + 1)..];
            y += size + lineGap;
        }
    }

    private float Measure(ReadOnlySpan<char> line, float scale, float spacing)
    {
        if (line.IsEmpty)
            return 0;
        var width = 0f;
        var count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            width += atlas.GlyphFor(rune.Value).MeasureAdvance;
            count++;
        }
        return width * scale + (count - 1) * spacing;
    }

    private void Letters(ReadOnlySpan<char> line, Vector2 at, float scale, float spacing, RlColor colour, bool outlined)
    {
        var x = at.X;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = atlas.GlyphFor(rune.Value);
            if (rune.Value is not (' ' or '\t'))
                batch.Rect(outlined ? g.Outline : g.Fill, colour, x + g.Left * scale, at.Y + g.Top * scale, g.Width * scale, g.Height * scale);
            x += g.Advance * scale + spacing;
        }
    }
}

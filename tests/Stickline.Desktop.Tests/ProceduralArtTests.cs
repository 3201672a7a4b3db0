/*
 * Tests the pictures ProceduralArt draws in code, as byte masks with one coverage value per pixel,
 * row by row, from 0 for clear to 255 for full. Sprites are compared with the fallback circle,
 * which is what an unknown name gets. Patterns are checked for contrast and, for dashes, for where
 * the bars and gaps lie. Grow is measured against the true distance from a small square.
 */
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class ProceduralArtTests
{
    private const int Size = 64;

    /// <summary>
    /// The fallback is left out because it would be compared with itself and show no difference.
    /// </summary>
    public static TheoryData<string> Names => new(ProceduralArt.SpriteNames.Where(n => n != ProceduralArt.Fallback));

    /// <summary>
    /// The share of the picture that is covered, from 0 to 1, with partly covered edge pixels
    /// counted in proportion.
    /// </summary>
    private static double Coverage(byte[] mask) => mask.Sum(m => m / 255.0) / mask.Length;

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_named_sprite_has_its_own_shape(string name)
    {
        var mask = ProceduralArt.SpriteMask(name, Size);
        var circle = ProceduralArt.SpriteMask(ProceduralArt.Fallback, Size);

        Assert.InRange(Coverage(mask), 0.05, 0.9);
        // Only differences of more than half the range count, so slight changes in the soft edges
        // do not make two shapes look different.
        var differing = mask.Zip(circle).Count(p => Math.Abs(p.First - p.Second) > 128);
        // 64 * 64 / 20 is 204 in whole numbers, so at least 205 pixels must differ.
        Assert.True(differing > Size * Size / 20, $"{name} looks like the circle");
    }

    [Theory]
    [InlineData("no such sprite")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_names_draw_the_filled_circle(string? name) =>
        Assert.Equal(ProceduralArt.SpriteMask(ProceduralArt.Fallback, Size), ProceduralArt.SpriteMask(name, Size));

    [Fact]
    public void Sprite_names_ignore_case() =>
        Assert.Equal(ProceduralArt.SpriteMask("star", Size), ProceduralArt.SpriteMask("Star", Size));

    [Theory]
    [InlineData(TexturePattern.Dashes)]
    [InlineData(TexturePattern.Stripes)]
    [InlineData(TexturePattern.Checker)]
    [InlineData(TexturePattern.Dots)]
    [InlineData(TexturePattern.Noise)]
    public void Each_pattern_has_light_and_dark_texels(TexturePattern pattern)
    {
        var mask = ProceduralArt.PatternMask(pattern, Size);
        // The two limits lie apart without asking for pure black, so a soft pattern such as noise
        // can pass too.
        Assert.Contains(mask, m => m > 230);
        Assert.Contains(mask, m => m < 180);
    }

    [Fact]
    public void Dashes_run_along_u_and_are_the_same_down_each_column()
    {
        var mask = ProceduralArt.PatternMask(TexturePattern.Dashes, Size);
        for (var col = 0; col < Size; col++)
            for (var row = 1; row < Size; row++)
                Assert.Equal(mask[col], mask[row * Size + col]);
        // Both samples are in row 0, which is enough because the loop has shown the rows to be
        // equal. Column 16 lies in the dash and column 56 in the gap.
        Assert.Equal(255, mask[Size / 4]);
        Assert.Equal(0, mask[Size * 7 / 8]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5.33f)]
    public void Growing_a_mask_reaches_the_radius_all_round_and_no_further(float radius)
    {
        // An odd size gives a true middle pixel. The square reaches column 16, so growth by 5.33
        // ends well before the border at 30.
        const int size = 31, centre = 15;
        var mask = new byte[size * size];
        // A solid 3 x 3 square: its rim grows, its middle stays.
        for (var y = centre - 1; y <= centre + 1; y++)
            for (var x = centre - 1; x <= centre + 1; x++)
                mask[y * size + x] = 255;

        var grown = ProceduralArt.Grow(mask, size, size, radius);

        Assert.Equal(mask.Length, grown.Length);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the square's nearest pixel.
                var dx = Math.Max(0, Math.Abs(x - centre) - 1);
                // Zero inside the square's span. The pixel (21, 21) has dx = dy = 5 and so a
                // distance of about 7.1, past a radius of 5.33, though neither axis alone is.
                var dy = Math.Max(0, Math.Abs(y - centre) - 1);
                // Round, not square: a corner pixel past the radius stays clear though a square brush would reach it.
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var g = grown[y * size + x];
                Assert.True(g >= mask[y * size + x], "growing never takes coverage away");
                // The band half a pixel to either side of the radius is the soft rim, where the
                // value is left open. Nearer pixels must be full and farther ones clear.
                if (d <= radius - 0.5f)
                    Assert.True(g == 255, $"({x}, {y}) at {d} should be covered, is {g}");
                if (d >= radius + 0.5f)
                    Assert.True(g == 0, $"({x}, {y}) at {d} should be clear, is {g}");
            }
    }

    [Fact]
    public void Faction_dashes_take_their_marker_shapes_and_leave_the_gaps_clear()
    {
        // The gap starts at 0.6 * 64 = 38.4, cut to column 38, so columns 38 to 63 are checked in
        // each row.
        const int size = 64;
        var plain = ProceduralArt.PatternMask(TexturePattern.Dashes, size);
        var masks = ProceduralArt.DashShapes.Select(shape => ProceduralArt.PatternMask(TexturePattern.Dashes, size, shape)).ToArray();
        Assert.Equal(5, masks.Length);
        for (var i = 0; i < masks.Length; i++)
        {
            var mask = masks[i];
            // A shape that was not recognised would fall back to the plain bars and be caught
            // here.
            Assert.NotEqual(plain, mask);
            Assert.Contains(mask, m => m > 200);
            // The gap after the dash (from 0.6 of the tile on) stays see-through.
            for (var row = 0; row < size; row++)
                for (var col = (int)(0.6f * size); col < size; col++)
                    Assert.Equal(0, mask[row * size + col]);
            // Starting at i + 1 compares each pair once and never a mask with itself.
            for (var j = i + 1; j < masks.Length; j++)
                Assert.NotEqual(mask, masks[j]);
        }
        // A name that is no shape keeps the plain bars.
        Assert.Equal(plain, ProceduralArt.PatternMask(TexturePattern.Dashes, size, "no such shape"));
    }
}

using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class ProceduralArtTests
{
    private const int Size = 64;

    public static TheoryData<string> Names => new(ProceduralArt.SpriteNames.Where(n => n != ProceduralArt.Fallback));

    private static double Coverage(byte[] mask) => mask.Sum(m => m / 255.0) / mask.Length;

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_named_sprite_has_its_own_shape(string name)
    {
        var mask = ProceduralArt.SpriteMask(name, Size);
        var circle = ProceduralArt.SpriteMask(ProceduralArt.Fallback, Size);

        Assert.InRange(Coverage(mask), 0.05, 0.9);
        var differing = mask.Zip(circle).Count(p => Math.Abs(p.First - p.Second) > 128);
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
        Assert.Equal(255, mask[Size / 4]);
        Assert.Equal(0, mask[Size * 7 / 8]);
    }
}

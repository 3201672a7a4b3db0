/*
 * Holds two lists of names together from both sides. Reflection reads the static Sprite fields of
 * Sprites, once for the picture names they carry and once for the field names, and the first test
 * compares the picture names with those ProceduralArt can draw. The second reads the C# sources
 * under src as text, so it needs to run from a build inside the source tree. It looks for fields
 * that are never mentioned and for sprites made outside the list.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Stickline.Desktop;
using Stickline.Game;

namespace Stickline.Desktop.Tests;

/// <summary>
/// The game names its pictures in <see cref="Sprites"/> and the host draws them in <see cref="ProceduralArt"/>:
/// a name without a picture would draw as a plain circle, a picture or a name nobody uses is dead weight.
/// </summary>
public partial class SpriteNameTests
{
    /// <summary>
    /// The name inside each sprite, which is what the drawing code looks up.
    /// </summary>
    private static readonly string[] Defined = typeof(Sprites)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Sprite))
        .Select(f => ((Sprite)f.GetValue(null)!).name)
        .ToArray();

    /// <summary>
    /// The C# identifiers, which are what the source search finds. They may differ from the names
    /// the sprites carry, so the two lists are not interchangeable.
    /// </summary>
    private static readonly string[] FieldNames = typeof(Sprites)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Sprite))
        .Select(f => f.Name)
        .ToArray();

    [Fact]
    public void Every_defined_name_has_a_picture_and_every_picture_a_name()
    {
        Assert.NotEmpty(Defined);
        // Case is ignored because sprite lookup ignores it: "star" and "Star" would be the same
        // picture. The comparisons below are exact, so the spelling must agree on both sides.
        Assert.Equal(Defined.Length, Defined.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var withoutPicture = Defined.Where(n => !ProceduralArt.SpriteNames.Contains(n, StringComparer.Ordinal)).ToArray();
        var withoutName = ProceduralArt.SpriteNames.Where(n => !Defined.Contains(n, StringComparer.Ordinal)).ToArray();
        Assert.Empty(withoutPicture);
        Assert.Empty(withoutName);
    }

    [Fact]
    public void Every_defined_name_is_used_and_no_picture_is_named_outside_the_list()
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var loose = new List<string>();
        foreach (var file in SourceFiles())
        {
            var text = File.ReadAllText(file);
            // Neither mentions nor sprites made in this file count, so a field needs a use
            // somewhere else.
            if (Path.GetFileName(file) == "Palette.cs")
                continue;
            // Group 1 is the field name: "Sprites.Star" adds "Star".
            foreach (Match m in SpritesUse().Matches(text))
                used.Add(m.Groups[1].Value);
            foreach (Match m in LooseSprite().Matches(text))
                loose.Add($"{Path.GetFileName(file)}: {m.Value}");
        }
        var unused = FieldNames.Where(n => !used.Contains(n)).ToArray();
        Assert.Empty(unused);
        Assert.Empty(loose);
    }

    private static IEnumerable<string> SourceFiles()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until it meets the solution file. At the root of
        // the drive Parent is null, which ends the loop and fails the assertion below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stickline.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var src = Path.Combine(dir.FullName, "src");
        var sep = Path.DirectorySeparatorChar;
        // Build output is skipped, since generated code there is not source anyone wrote. The
        // separators on both sides make it match whole folder names only.
        var files = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
            .ToList();
        // Shows that the search reached the real sources, and fails if the file that the caller
        // skips by name is renamed.
        Assert.Contains(files, f => Path.GetFileName(f) == "Palette.cs");
        return files;
    }

    /// <summary>
    /// The word boundary keeps longer names that end in "Sprites" from matching.
    /// </summary>
    [GeneratedRegex(@"\bSprites\.(\w+)")]
    private static partial Regex SpritesUse();

    // A sprite made from a name on the spot: new Sprite("x"), Sprite s = new("x"), .sprite = new("x").
    [GeneratedRegex(@"new\s+Sprite\s*\(|\bSprite\??\s+\w+\s*=\s*new\s*\(|\.sprite\s*=\s*new\s*\(")]
    private static partial Regex LooseSprite();
}

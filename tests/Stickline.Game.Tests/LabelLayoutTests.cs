/*
 * Measures the rectangles that tower labels occupy in real matches, over hand-made and generated
 * levels. Both theories lead to CheckLevel, which changes the window size, steps the world, runs
 * the layout through OutsideTheFrame and only then reads the boxes with DrawnBox; read earlier,
 * they would come from the layout before. One further test gives LabelLayout.Solve invented items,
 * and another makes sure that no level file escapes the list of hand-made levels.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Stickline.Desktop;
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>
/// Tower labels stay readable on every map at every window size: laid out by the UI model as the host draws
/// them, no label covers another and none leaves the field below the in-game bar.
/// </summary>
public partial class LabelLayoutTests
{
    /// <summary>
    /// CheckLevel takes these in order within one match, so each size after the first also tests a
    /// resize.
    /// </summary>
    public static readonly Vector2[] WindowSizes =
    {
        new(WindowPlacement.MinWidth, WindowPlacement.MinHeight),
        new(WindowPlacement.MinWidth, 1400),
        new(540, 1170),
        new(1440, 2560),
        new(2560, 1440),
    };

    private static readonly int[] GeneratedSample = { 11, 23, 37, 120, 471, 50_000, int.MaxValue };

    public static TheoryData<int> HandMadeLevels()
    {
        var data = new TheoryData<int>();
        // The file pattern is looser than LevelNumber: "Level 3 copy.json" is found here but
        // skipped by the match.
        foreach (var file in Directory.EnumerateFiles(GameWorld.RepoLevels, "Level *.json"))
            if (LevelNumber().Match(Path.GetFileName(file)) is { Success: true } m)
                data.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    /// <summary>
    /// A sample number that has a level file is dropped, since it would be played from that file
    /// and not generated.
    /// </summary>
    public static TheoryData<int> GeneratedLevels() => new(GeneratedSample.Where(n => !File.Exists(Path.Combine(GameWorld.RepoLevels, LevelLoader.FileName(n)))));

    [Theory]
    [MemberData(nameof(HandMadeLevels))]
    public void Hand_made_levels_keep_their_labels_apart_and_on_the_field(int level) => CheckLevel(level);

    [Theory]
    [MemberData(nameof(GeneratedLevels))]
    public void Generated_levels_keep_their_labels_apart_and_on_the_field(int level) => CheckLevel(level);

    [Fact]
    public void The_shipped_levels_are_all_checked()
    {
        // Counts every JSON file whatever its name, so one that HandMadeLevels skips makes the two
        // counts differ.
        var files = Directory.EnumerateFiles(GameWorld.RepoLevels, "*.json").Count();
        Assert.True(files >= 10);
        Assert.Equal(files, HandMadeLevels().Count);
    }

    [Fact]
    public void Crowded_labels_are_pushed_apart_and_shrunk_only_as_far_as_needed()
    {
        // Relative to the item's point: centred across, from -150 to 150, and from -260 to -106 in
        // y, so the label does not cover the point itself.
        var content = new Rect(-150, -260, 300, 154);
        var field = new Rect(0, 0, 300, 520);
        // Alone, a label keeps its size and its place.
        var one = LabelLayout.Solve(new[] { new LabelLayout.Item(new Vector2(150, 300), content, 0.2f) }, field);
        Assert.True(one.fits);
        Assert.Equal(1f, one.factor);
        Assert.Equal(Vector2.Zero, one.shifts[0]);
        // Eight towers on one spot cannot all stand at full size: they shrink, and still part.
        var pile = Enumerable.Range(0, 8).Select(_ => new LabelLayout.Item(new Vector2(150, 300), content, 0.5f)).ToArray();
        var solved = LabelLayout.Solve(pile, field);
        Assert.True(solved.fits);
        Assert.True(solved.factor < 1f);
    }

    private static void CheckLevel(int level)
    {
        using var g = new GameWorld();
        g.Play(level);
        g.Seconds(2);
        var buildings = g.Buildings.Count();
        foreach (var size in WindowSizes)
        {
            g.World.ScreenSize = size;
            // Gives the game frames at the new size before the layout is run and measured.
            g.Step(2);
            OutsideTheFrame(g.World);
            var field = LabelLayout.Field(g.World);
            Assert.True(field.height > size.Y / 2, $"level {level} at {size}: the bar takes {size.Y - field.height} of {size.Y} pixels");
            var boxes = g.Buildings.Select(b => (b.name, box: DrawnBox(b.clampNameForBuilding!.flag!))).ToList();
            // Every tower must draw a label; this also makes it valid to unwrap each box below.
            Assert.Equal(buildings, boxes.Count(x => x.box is not null));
            foreach (var (name, box) in boxes)
            {
                var r = box!.Value;
                // Half a pixel is allowed on each side, so rounding does not fail the test.
                Assert.True(r.x >= field.x - 0.5f && r.y >= field.y - 0.5f && r.max.X <= field.max.X + 0.5f && r.max.Y <= field.max.Y + 0.5f,
                    $"level {level} at {size}: the label of {name} ({r}) leaves the field ({field})");
            }
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var a = boxes[i].box!.Value;
                    var b = boxes[j].box!.Value;
                    // Boxes overlap only if they share more than half a pixel both across and
                    // down. Spans 10..50 and 49.7..90 share 0.3, which counts as touching.
                    var overlap = Math.Min(a.max.X, b.max.X) - Math.Max(a.x, b.x) > 0.5f && Math.Min(a.max.Y, b.max.Y) - Math.Max(a.y, b.y) > 0.5f;
                    Assert.False(overlap, $"level {level} at {size}: the labels of {boxes[i].name} ({a}) and {boxes[j].name} ({b}) overlap");
                }
        }
    }

    /// <summary>Lays the interface out as the host does to draw it: after the frame, with no world entered on the thread.</summary>
    private static void OutsideTheFrame(World world)
    {
        // An exception left unhandled on the other thread would end the test process, so it is
        // carried back here and checked after Join.
        Exception? failed = null;
        var drawer = new Thread(() =>
        {
            try
            {
                world.UI.Layout();
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        drawer.Start();
        drawer.Join();
        Assert.Null(failed);
    }

    /// <summary>The union of the screen rectangles of what a label draws, as the last layout placed them; null if it draws nothing.</summary>
    private static Rect? DrawnBox(RectTransform flag)
    {
        if (!flag.gameObject.activeInHierarchy)
            return null;
        // Starting inside out lets the first rectangle replace both corners; if none is drawn, min
        // stays above max and the result is null.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Visit(GameObject go)
        {
            // A switched-off object hides everything below it, so its children are not visited.
            if (!go.activeSelf)
                return;
            // The flag's own rectangle is left out, but its children are still visited, as are
            // those of objects that draw nothing.
            if (go != flag.gameObject && go.GetComponent<RectTransform>() is { } rt && LabelLayout.Drawn(go))
            {
                min = Vector2.Min(min, rt.screenRect.min);
                max = Vector2.Max(max, rt.screenRect.max);
            }
            for (var c = 0; c < go.transform.childCount; c++)
                Visit(go.transform.GetChild(c).gameObject);
        }
        Visit(flag.gameObject);
        return min.X > max.X ? null : new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    [GeneratedRegex(@"^Level (\d+)\.json$")]
    private static partial Regex LevelNumber();
}

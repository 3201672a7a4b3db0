using System.Numerics;
using System.Text.RegularExpressions;
using Stickline.Desktop;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

/// <summary>
/// Tower labels stay readable on every map at every window size, with a hint up and without: laid out by the
/// UI model as the host draws them, no label covers another, none leaves the field below the in-game bar,
/// none is set smaller than the readable floor, a hint over a label goes faint, and every tower stands inside
/// the window.
/// </summary>
public partial class LabelLayoutTests
{
    public static readonly Vector2[] WindowSizes =
    {
        new(WindowPlacement.MinWidth, WindowPlacement.MinHeight),
        new(WindowPlacement.MinWidth, 1400),
        new(540, 1170),
        new(1440, 2560),
        new(1280, 720),
        new(1920, 1080),
        new(2560, 1440),
    };

    private static readonly int[] GeneratedSample = { 11, 23, 37, 38, 120, 214, 471, 500, 777, 50_000, int.MaxValue };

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
    public void Hand_made_levels_keep_their_labels_readable_and_their_towers_in_the_window(int level)
    {
        CheckLevel(level, hintUp: true);
        CheckLevel(level, hintUp: false);
    }

    [Theory]
    [MemberData(nameof(GeneratedLevels))]
    public void Generated_levels_keep_their_labels_readable_and_their_towers_in_the_window(int level)
    {
        CheckLevel(level, hintUp: true);
        CheckLevel(level, hintUp: false);
    }

    [Theory]
    [InlineData(300, 520)]
    [InlineData(540, 1170)]
    [InlineData(1920, 1080)]
    public void A_pile_of_towers_shrinks_its_labels_no_further_than_the_readable_floor(int width, int height)
    {
        var towers = Enumerable.Range(0, 16).Select(i => B("T" + i, (i % 4) * 0.3f, (i / 4) * 0.3f, i == 0 ? "Player" : "OpponentRed", 20)).ToArray();
        using var g = GameWorld.WithLevels((1, Level(towers)));
        g.World.ScreenSize = new Vector2(width, height);
        g.Play(1);
        g.Seconds(1);
        OutsideTheFrame(g.World);
        foreach (var b in g.Buildings)
            Assert.True(TextPixels(b.clampNameForBuilding!) >= LabelLayout.ReadableTextPixels - 0.01f, $"{b.name}: {TextPixels(b.clampNameForBuilding!)} px");
    }

    [Fact]
    public void A_label_moved_off_its_tower_is_tied_back_to_it_by_a_leader_in_its_colour()
    {
        // A column of towers one behind the other: their labels are pushed apart, the outer ones well away
        // from their towers; a tower alone in a corner keeps its label where it is.
        var column = Enumerable.Range(0, 6).Select(i => B("C" + i, 0, 2 - i * 0.5f, i == 0 ? "Player" : i % 2 == 0 ? "OpponentRed" : "Neutral", 20));
        using var g = GameWorld.WithLevels((1, Level(column.Append(B("G", 3.5f, -7, "OpponentGreen", 20)).ToArray())));
        g.Play(1);
        g.Seconds(1);
        OutsideTheFrame(g.World);
        var tied = g.Buildings.Where(b => b.clampNameForBuilding!.leader!.Any(d => d.gameObject.activeSelf)).ToList();
        Assert.NotEmpty(tied);
        Assert.DoesNotContain(tied, b => b.name == "G");
        foreach (var b in tied)
        {
            var clamp = b.clampNameForBuilding!;
            Assert.All(clamp.leader!, d => Assert.True(d.gameObject.activeSelf));
            Assert.All(clamp.leader!, d => Assert.Equal(b.MaterialOfBuilding!.color.WithAlpha(1), d.color));
            // The dots run from the label to the tower's top, outside the label.
            var dots = clamp.leader!.Select(d => d.GetComponent<RectTransform>()!.screenRect.center).ToList();
            var label = DrawnBox(clamp.flag!)!.Value;
            Assert.True(Vector2.Distance(dots[^1], clamp.anchorScreen) < Vector2.Distance(dots[0], clamp.anchorScreen), $"{b.name}: the dots run away from the tower: {string.Join(" ", dots)} to {clamp.anchorScreen}, label {label}");
            Assert.All(dots, d => Assert.False(label.Contains(d), $"{b.name}: a dot at {d} inside its label {label}"));
            var far = Vector2.Distance(Vector2.Clamp(clamp.anchorScreen, label.min, label.max), clamp.anchorScreen);
            Assert.True(far > label.height * LabelLayout.LeaderAfterShare, $"{b.name}: a leader for a label {far} px from its tower");
        }
    }

    [Theory]
    [InlineData("9", ClampName.LifeFontSize)]
    [InlineData("170", ClampName.LifeFontSize)]
    [InlineData("1000", ClampName.FourDigitFontSize)]
    [InlineData("MAX", ClampName.MaxFontSize)]
    public void The_life_text_is_set_to_fit_between_the_marker_and_the_icon(string life, float size)
    {
        Assert.Equal(size, ClampName.FontSizeFor(life));
        // A wide letter is about 0.72 of the size: the text stays clear of the marker and the icon.
        Assert.True(life.Length * 0.72f * size <= BuildingFactory.LifeWidth + 8, $"\"{life}\" at {size}");
    }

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

    private static float TextPixels(ClampName clamp) => clamp.lifeText!.fontSize * clamp.lifeText.GetComponent<RectTransform>()!.scale;

    private static void CheckLevel(int level, bool hintUp)
    {
        using var g = new GameWorld();
        if (!hintUp)
            foreach (var h in MatchHints.All)
                g.World.Prefs.SetInt(h.Key, 1);
        g.Play(level);
        g.Seconds(2);
        var buildings = g.Buildings.Count();
        var hints = MainCanvas.Of(World.Current).pnGameplay!.GetComponent<MatchHints>()!;
        foreach (var size in WindowSizes)
        {
            g.World.ScreenSize = size;
            g.Step(2);
            OutsideTheFrame(g.World);
            // Laid out once more after the hint found its place for this size.
            g.Step(1);
            OutsideTheFrame(g.World);
            Assert.Equal(hintUp, hints.hint!.activeInHierarchy);
            var cam = g.World.MainCamera!;
            foreach (var b in g.Buildings)
            {
                Assert.True(TextPixels(b.clampNameForBuilding!) >= LabelLayout.ReadableTextPixels - 0.01f,
                    $"level {level} at {size}: the label of {b.name} is {TextPixels(b.clampNameForBuilding!)} px high");
                var p = b.transform.position;
                foreach (var corner in new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1) })
                {
                    var s = cam.WorldToScreenPoint(p + corner * FieldFraming.TowerRadius);
                    Assert.True(s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= size.X && s.Y <= size.Y,
                        $"level {level} at {size}: tower {b.name} at {p} is drawn at {s}, outside the window");
                }
            }
            var field = LabelLayout.Field(g.World);
            Assert.True(field.height > size.Y / 2, $"level {level} at {size}: the bar takes {size.Y - field.height} of {size.Y} pixels");
            var boxes = g.Buildings.Select(b => (b.name, box: DrawnBox(b.clampNameForBuilding!.flag!))).ToList();
            Assert.Equal(buildings, boxes.Count(x => x.box is not null));
            foreach (var (name, box) in boxes)
            {
                var r = box!.Value;
                Assert.True(r.x >= field.x - 0.5f && r.y >= field.y - 0.5f && r.max.X <= field.max.X + 0.5f && r.max.Y <= field.max.Y + 0.5f,
                    $"level {level} at {size}: the label of {name} ({r}) leaves the field ({field})");
            }
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var a = boxes[i].box!.Value;
                    var b = boxes[j].box!.Value;
                    var overlap = Math.Min(a.max.X, b.max.X) - Math.Max(a.x, b.x) > 0.5f && Math.Min(a.max.Y, b.max.Y) - Math.Max(a.y, b.y) > 0.5f;
                    Assert.False(overlap, $"level {level} at {size}: the labels of {boxes[i].name} ({a}) and {boxes[j].name} ({b}) overlap");
                }
            // A hint gives way: it stands clear of the labels, or, where it cannot, beneath them.
            if (hintUp)
            {
                var hintBox = hints.hint.GetComponent<RectTransform>()!;
                var drawn = g.World.UI.DrawOrder.ToList();
                foreach (var b in g.Buildings)
                {
                    var r = boxes.Single(x => x.name == b.name).box!.Value;
                    var h = hintBox.screenRect;
                    var covers = Math.Min(r.max.X, h.max.X) - Math.Max(r.x, h.x) > 0.5f && Math.Min(r.max.Y, h.max.Y) - Math.Max(r.y, h.y) > 0.5f;
                    if (!covers)
                        continue;
                    Assert.True(hints.overLabels, $"level {level} at {size}: the hint ({h}) covers the label of {b.name} ({r}) unawares");
                    var bubble = b.clampNameForBuilding!.flag!.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!;
                    Assert.True(drawn.IndexOf(bubble) > drawn.IndexOf(hintBox), $"level {level} at {size}: the hint is drawn over the label of {b.name}");
                }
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

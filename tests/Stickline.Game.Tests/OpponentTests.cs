using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class OpponentTests
{
    /// <summary>An opponent "O" in the middle, three far neutral targets and a strong player tower.</summary>
    private static GameWorld Field(string difficulty, float life) => WithLevels((1, Level(
        B("O", 0, 0, "OpponentRed", life, 60, difficulty: difficulty),
        B("N1", -3.5f, 4, "Neutral", 30), B("N2", 3.5f, 4, "Neutral", 30), B("N3", 0, -6, "Neutral", 30),
        B("P", 0, 7.5f, "Player", 45))));

    private static string WithObstacle(string buildings, float x, float z, float width, float depth, float rotation) =>
        buildings[..^1] + $$""","obstacles":[{"position":[{{x}},{{z}}],"size":[{{width}},{{depth}}],"rotation":{{rotation}}}]}""";

    [Theory]
    [InlineData("Easy", 5f, 1)]
    [InlineData("Medium", 2.5f, 2)]
    [InlineData("Hard", 1f, 3)]
    public void Difficulty_sets_the_delay_between_lines_and_the_count_at_which_a_building_holds(string difficulty, float delay, int hold)
    {
        using var g = Field(difficulty, 45);
        g.Play(1);
        var o = g.Building("O");
        var armedAt = g.World.Time.time;
        var laidAt = new List<float>();
        var last = 0;
        for (var i = 0; i < (int)((delay * 4 + 3) * 60); i++)
        {
            g.Step();
            if (o.numberOfCreatedLines > last)
                laidAt.Add(g.World.Time.time);
            last = o.numberOfCreatedLines;
        }
        Assert.Equal(hold, laidAt.Count);
        Assert.Equal(hold, o.createdLines.Count);
        Assert.True(o.aiStopCreateLines);
        Assert.Equal(armedAt + delay, laidAt[0], 2 * Frame);
        // Each decision re-arms on the next frame, so lines come one delay and one frame apart.
        for (var i = 1; i < laidAt.Count; i++)
            Assert.Equal(delay + Frame, laidAt[i] - laidAt[i - 1], 2 * Frame);
        Assert.Equal(hold, o.createdLines.Select(l => l.lineTarget!.name).Distinct().Count());
    }

    [Fact]
    public void An_easy_building_keeps_holding_after_its_only_line_is_cut()
    {
        using var g = Field("Easy", 45);
        g.Play(1);
        var o = g.Building("O");
        g.Seconds(5.2f);
        var line = Assert.Single(o.createdLines);
        g.Gm.lines.Remove(line, false);
        g.Seconds(12f);
        Assert.Equal(0, o.numberOfCreatedLines);
        Assert.True(o.aiStopCreateLines);
        // A conquest reset lets it decide again.
        o.ResetBuilding();
        g.Seconds(5.2f);
        Assert.Equal(1, o.numberOfCreatedLines);
    }

    [Fact]
    public void A_medium_building_with_no_free_slot_waits_armed_and_decides_the_frame_a_slot_opens()
    {
        using var g = Field("Medium", 10);
        g.Play(1);
        var o = g.Building("O");
        g.Seconds(2.6f);
        Assert.Equal(1, o.numberOfCreatedLines);
        Assert.Equal(1, o.numberOfLinesSupported);
        g.Seconds(5f);
        Assert.Equal(1, o.numberOfCreatedLines);
        Assert.False(o.aiStopCreateLines);
        o.life = 15;
        g.Step();
        Assert.Equal(2, o.numberOfLinesSupported);
        Assert.Equal(2, o.numberOfCreatedLines);
    }

    [Fact]
    public void Buildings_of_the_player_and_neutral_ones_never_decide()
    {
        using var g = WithLevels((1, Level(B("P", 0, 5, "Player", 45, difficulty: "Hard"), B("N", 0, -5, "Neutral", 45, difficulty: "Hard"), B("Q", 3, 0, "Neutral", 5))));
        g.Play(1);
        g.Seconds(4f);
        Assert.Empty(g.Gm.linesOfGameplayEnvironment);
        Assert.All(g.Buildings, b => Assert.False(b.aiOneTime));
    }

    /// <summary>Lives and factions of the candidates, in list order, for a red deciding building.</summary>
    public static TheoryData<string, int[]> Choices => new()
    {
        // Neutral 3, player 10, own 2: the own building is the weakest and the re-choice returns it again.
        { "N3 P10 R2", new[] { 2 } },
        // A drawn entry among the weakest stays; otherwise the first weakest wins.
        { "N5 N3 N3", new[] { 1 } },
        // Three-way tie: the last entry is never drawn, so it never wins.
        { "N3 N3 N3", new[] { 0, 1 } },
        { "P4 N4", new[] { 0 } },
        // A single candidate is always chosen, whatever its life or faction.
        { "R40", new[] { 0 } },
        { "P1", new[] { 0 } },
        // Own buildings tied at the lowest life: the re-choices move among them.
        { "R2 R2 R2 N9", new[] { 0, 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_choice_goes_to_the_weakest_candidate(string candidates, int[] possible)
    {
        var entries = candidates.Split(' ');
        var towers = entries.Select((s, i) => B("C" + i, -3 + i * 2, -4, s[0] switch { 'P' => "Player", 'R' => "OpponentRed", _ => "Neutral" }, float.Parse(s[1..])));
        using var g = WithLevels((1, Level(towers.Append(B("O", 0, 5, "OpponentRed", 20)).Append(B("Home", 0, 7.5f, "Player", 20)).ToArray())));
        g.Play(1);
        var o = g.Building("O");
        var list = entries.Select((_, i) => g.Building("C" + i)).ToList();
        // The first frame grew the towers; the case's lives are put back.
        for (var i = 0; i < entries.Length; i++)
            list[i].life = float.Parse(entries[i][1..]);
        var seen = new HashSet<int>();
        for (var k = 0; k < 300; k++)
        {
            o.freeBuildings = new List<BuildingController>(list);
            seen.Add(g.Gm.opponents.Choose(o));
        }
        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Fact]
    public void A_candidate_the_building_already_sends_a_line_to_is_dropped_and_an_empty_list_lays_nothing()
    {
        using var g = WithLevels((1, Level(B("O", 0, 0, "OpponentRed", 45), B("A", -3, -4, "Neutral", 2), B("C", 3, -4, "Neutral", 6), B("P", 0, 7, "Player", 30))));
        g.Play(1);
        var o = g.Building("O");
        var a = g.Building("A");
        var c = g.Building("C");
        g.Lay("O", "A");
        o.freeBuildings = new List<BuildingController> { a, c };
        Assert.Equal(0, g.Gm.opponents.Choose(o));
        Assert.Same(c, Assert.Single(o.freeBuildings));

        g.Lay("O", "C");
        var lines = o.numberOfCreatedLines;
        o.freeBuildings = new List<BuildingController> { a, c };
        Assert.Equal(-1, g.Gm.opponents.Choose(o));
        o.freeBuildings = new List<BuildingController> { a, c };
        g.Gm.opponents.Create(o);
        Assert.Equal(lines, o.numberOfCreatedLines);
        Assert.Equal(2, g.Gm.linesOfGameplayEnvironment.Count(l => l.lineOrigin == o));
    }

    [Theory]
    [InlineData(false, 0f, "W")]
    [InlineData(true, 0f, "V")]
    [InlineData(true, 30f, "V")]
    public void A_candidate_behind_an_obstacle_is_out_of_sight(bool obstacle, float rotation, string chosen)
    {
        // W is the weakest and straight ahead; V is stronger and off to the side.
        var buildings = Level(B("O", 0, -6, "OpponentRed", 20), B("W", 0, 5, "Neutral", 2), B("V", 4, -6, "Neutral", 20), B("P", -4, 7.5f, "Player", 30));
        using var g = WithLevels((1, obstacle ? WithObstacle(buildings, 0, 0, 4, 1, rotation) : buildings));
        g.Play(1);
        g.Step();
        var o = g.Building("O");
        for (var k = 0; k < 20; k++)
        {
            o.freeBuildings = g.Gm.opponents.FindCandidates(o);
            g.Gm.opponents.Create(o);
            Assert.Equal(chosen, o.lineClone!.lineTarget!.name);
            // The filter leaves the seen candidates in the list.
            Assert.Equal(!obstacle, o.freeBuildings.Any(b => b.name == "W"));
            Assert.Contains(o.freeBuildings, b => b.name == "V");
            g.Gm.lines.Remove(o.lineClone, true);
            o.numberOfCreatedLines = 0;
            g.Step();
        }
    }

    [Fact]
    public void An_own_tower_its_side_already_feeds_is_passed_over_for_the_next_weakest()
    {
        // A is the weakest and O's own; B already feeds it, so O goes for P, the next weakest.
        using var g = WithLevels((1, Level(
            B("O", 0, -6, "OpponentRed", 30), B("A", -3.5f, -1, "OpponentRed", 5), B("B", -3.5f, -6, "OpponentRed", 30),
            B("P", 3, 6, "Player", 20), B("V", 3.5f, -2, "Neutral", 35))));
        g.Play(1);
        var o = g.Building("O");
        for (var k = 0; k < 10; k++)
        {
            o.freeBuildings = g.Gm.opponents.FindCandidates(o);
            g.Gm.opponents.Create(o);
            Assert.Equal("A", o.lineClone!.lineTarget!.name);
            g.Gm.lines.Remove(o.lineClone, true);
            o.numberOfCreatedLines = 0;
            g.Step();
        }
        g.Lay("B", "A");
        for (var k = 0; k < 10; k++)
        {
            o.freeBuildings = g.Gm.opponents.FindCandidates(o);
            g.Gm.opponents.Create(o);
            Assert.Equal("P", o.lineClone!.lineTarget!.name);
            g.Gm.lines.Remove(o.lineClone, true);
            o.numberOfCreatedLines = 0;
            g.Step();
        }
    }

    [Fact]
    public void Lines_and_stickmen_across_the_way_hide_no_candidate()
    {
        // P is the weakest and straight ahead of O; the player's line from Q to R, with its stickmen,
        // runs across the way between them.
        using var g = WithLevels((1, Level(
            B("O", 0, -6, "OpponentRed", 30), B("P", 0, 6, "Player", 2), B("Q", -3.5f, 0, "Player", 40),
            B("R", 3.5f, 0, "Neutral", 40), B("V", 3.5f, -6, "Neutral", 20))));
        g.Play(1);
        var line = g.Lay("Q", "R");
        // Until the stream reaches the middle of the field.
        g.Seconds(4);
        Assert.True(line.stickmenOfLine.Count > 0);
        var o = g.Building("O");
        o.freeBuildings = g.Gm.opponents.FindCandidates(o);
        g.Gm.opponents.Create(o);
        Assert.Equal("P", o.lineClone!.lineTarget!.name);
        Assert.Contains(o.freeBuildings, b => b.name == "P");
        Assert.Contains(o.freeBuildings, b => b.name == "V");
    }

    [Fact]
    public void The_search_lists_every_other_active_building_and_the_line_is_of_the_faction()
    {
        using var g = WithLevels((1, Level(B("O", 0, 0, "OpponentRed", 20), B("A", -3, -4, "OpponentRed", 9), B("C", 3, -4, "OpponentGreen", 6), B("P", 0, 7, "Player", 30))));
        g.Play(1);
        var o = g.Building("O");
        var found = g.Gm.opponents.FindCandidates(o);
        Assert.Equal(new[] { "A", "C", "P" }, found.Select(b => b.name));
        Assert.Equal(4, o.allBuildings.Length);
        Assert.All(o.allBuildings, b => Assert.Equal("Building", b.tag));

        o.freeBuildings = found;
        g.Gm.opponents.Create(o);
        var line = o.lineClone!;
        Assert.Equal("OC", line.name);
        Assert.Equal("LineRed dashes", line.lineRenderer!.material!.name);
        Assert.Same(g.Gm.levelGame!.lines, line.transform.parent);
        Assert.Equal(o.stickmanType, line.stickmanStyle);
        Assert.Equal(g.Gm.sizeOfLine, line.lineRenderer!.startWidth);
        Assert.Equal(LineProperties.Type.Opponent, line.type);
    }
}

/*
 * Follows stickmen through play: waiting in the pool, release onto a line, the walk, fights and
 * arrivals, and the way back to the pool. Most tests build a small level, start it with Play,
 * connect two buildings with Lay and then advance time. To work with known stickmen, many set a
 * line's rateTime to float.MaxValue, which holds back its own releases, and call CloneHuman by
 * hand. Waiting times are chosen around walk lengths and the one second a fallen stickman lies
 * before it is pooled. The last tests cover the choice of styles and their colour slots.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class StickmanTests
{
    [Fact]
    public void The_pool_starts_with_copies_of_every_style_in_style_order_out_of_sight()
    {
        using var g = new GameWorld();
        var pool = g.Gm.PoolObjectCharacter!;
        var count = g.World.FindObjectOfType<PoolingObject>(includeInactive: true)!.countOfCharacter;
        Assert.Equal(8 * count, pool.childCount);
        for (var i = 0; i < pool.childCount; i++)
        {
            var child = pool.GetChild(i);
            // Styles are interleaved, not grouped: children 0 to 7 have styles 0 to 7, and child 8
            // starts again with style 0.
            Assert.Equal((StickmanStyle)(i % 8), child.gameObject.GetComponent<ParentOfStickman>()!.stickman!.stickmanStyle);
            Assert.False(child.gameObject.activeSelf);
            Assert.Equal(new Vector3(999, 999, 999), child.position);
        }
    }

    [Fact]
    public void A_release_takes_the_first_idle_copy_and_a_new_one_is_made_when_none_is_left()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Neutral", 50))));
        g.Play(1);
        var line = g.Lay("A", "B");
        var style = line.stickmanStyle;
        Assert.Equal(StickmanStyle.Stickman_Hockey, style);
        var pool = g.Gm.PoolObjectCharacter!;
        // Has to be looked up before the release, because CloneHuman moves the chosen copy out of
        // the pool and under the line.
        var firstIdle = Enumerable.Range(0, pool.childCount).Select(pool.GetChild).First(t => t.gameObject.GetComponent<ParentOfStickman>()!.stickman!.stickmanStyle == style);
        line.CloneHuman();
        Assert.Same(firstIdle.gameObject, line.LastReleased!.gameObject);
        Assert.Same(line.transform, firstIdle.parent);
        // Inactive stickmen are counted too, so moving one between pool and line leaves the total
        // alone and only a newly made one raises it.
        var total = g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count;
        var copies = g.World.FindObjectOfType<PoolingObject>(includeInactive: true)!.countOfCharacter;
        // One copy is already out, and the loop releases as many again as the pool had of this
        // style. With 3 copies it runs 3 times: two come from the pool and the third has to be
        // made.
        for (var i = 1; i < copies + 1; i++)
            line.CloneHuman();
        // One more than the pool held: a new stickman under the line.
        Assert.Equal(total + 1, g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count);
        var made = line.LastReleased!;
        Assert.Same(line.transform, made.transform.parent);
        // A stickman made during play goes back to the pool like the first copies, so the pool
        // grows and can hand it out later.
        line.ResetStickman(made.stickman);
        Assert.Same(pool, made.transform.parent);
        Assert.False(made.gameObject.activeSelf);
        Assert.DoesNotContain(made, line.stickmenOfLine);
    }

    [Fact]
    public void Reserved_stickmen_wait_in_the_pool_and_a_crowd_takes_them_before_any_new_one_is_made()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Neutral", 50))));
        g.Play(1);
        var line = g.Lay("A", "B");
        var style = line.stickmanStyle;
        var pool = g.Gm.PoolObjectCharacter!;
        // Counts what the pool still holds of the line's style. The releases below depend on this
        // number, since copies of other styles can't serve the line.
        var idle = Enumerable.Range(0, pool.childCount).Select(pool.GetChild).Count(t => t.gameObject.GetComponent<ParentOfStickman>()!.stickman!.stickmanStyle == style);
        var before = pool.childCount;

        PoolingObject.Reserve(g.World, style, 3);
        Assert.Equal(before + 3, pool.childCount);
        // Reserved copies are appended, so they are the children from the old count onwards and
        // the existing order is untouched.
        for (var i = before; i < pool.childCount; i++)
        {
            var child = pool.GetChild(i);
            var s = child.gameObject.GetComponent<ParentOfStickman>()!.stickman!;
            Assert.Equal(style, s.stickmanStyle);
            Assert.False(child.gameObject.activeSelf);
            Assert.False(s.isOnItsWay);
            Assert.Equal(new Vector3(999, 999, 999), child.position);
        }

        var total = g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count;
        // Uses up the idle copies first and then the three reserved ones, with no new stickman
        // made. Releases are listed in order, so index idle in stickmenOfLine is the first
        // reserved copy: with 5 idle, entries 0 to 4 are older copies and entry 5 is reserved.
        for (var i = 0; i < idle + 3; i++)
            line.CloneHuman();
        Assert.Equal(total, g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count);
        line.CloneHuman();
        Assert.Equal(total + 1, g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count);

        // A reserved one walks its line to the end and back to the pool like any other.
        var reserved = line.stickmenOfLine[idle];
        Assert.True(reserved.stickman!.isOnItsWay);
        line.activateOffsetMoving = false; // no more releases, which could take it again
        // Half a second more than the full walk, so the stickman has reached the end and been
        // returned before the check.
        g.World.StepSeconds(reserved.stickman.walkSeconds + 0.5f);
        Assert.Same(pool, reserved.transform.parent);
        Assert.False(reserved.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("Square", 1f, false, false)]
    [InlineData("Pentagon", 2f, true, false)]
    [InlineData("Circle", 2f, false, true)]
    public void Strength_and_props_follow_the_origins_kind(string style, float hp, bool weapon, bool shield)
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30, 60, style), B("B", 0, -5, "Neutral", 50))));
        g.Play(1);
        var line = g.Lay("A", "B");
        line.CloneHuman();
        var s = line.LastReleased!.stickman!;
        // Hit points and props are settled at release from the origin's kind. Pentagon and Circle
        // both give 2 points but differ in prop: the first shows the sword, the second the shield.
        Assert.Equal(hp, s.hp);
        Assert.Equal(weapon, s.PropOf(BuildType.Sword)!.gameObject.activeSelf);
        Assert.Equal(shield, s.PropOf(BuildType.Shield)!.gameObject.activeSelf);
        Assert.Equal(line.lineRenderer!.GetPosition(0), line.LastReleased.transform.position);
        // Facing the target on the ground plane.
        var fwd = line.LastReleased.transform.forward;
        // A is at z 5 and B at z -5, so the expected forward is close to (0, 0, -1) with no tilt
        // up or down.
        Assert.Equal(0, fwd.Y, 4);
        Assert.True(fwd.Z < -0.99f);
    }

    [Fact]
    public void A_stickman_walks_with_the_sine_ease_and_returns_to_the_pool_at_the_walk_point()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Player", 30), B("C", 3, 0, "Neutral", 5))));
        g.Play(1);
        // Set before the line is laid, so the walk is timed with it: 10 units at speed 2 take the
        // 5 seconds checked below.
        g.Gm.stickmanSpeed = 2;
        var line = g.Lay("A", "B");
        g.Step();
        var s = line.stickmenOfLine[0].stickman!;
        Assert.Equal(5f, s.walkSeconds, 3);
        var start = s.Wrapper.transform.position;
        var end = LineProperties.Point(g.Building("B"));
        // Stops at a quarter of the walk; the frame already stepped is taken off. The sine ease
        // gives (1 - cos(0.25π)) / 2 = 0.146 of the way, where an even pace would give 0.25.
        g.Seconds(1.25f - 1f / 60f);
        var covered = Vector3.Distance(start, s.Wrapper.transform.position) / Vector3.Distance(start, end);
        Assert.Equal(0.146f, covered, 2);
        line.rateTime = float.MaxValue;
        // Brings the walk to 4.95 of its 5 seconds, so the stickman is still out. The next 0.1
        // seconds take it past the end and into the pool.
        g.Seconds(3.7f);
        Assert.True(s.Wrapper.activeSelf);
        g.Seconds(0.1f);
        Assert.False(s.Wrapper.activeSelf);
        Assert.Same(g.Gm.PoolObjectCharacter, s.Wrapper.transform.parent);
    }

    /// <summary>
    /// Sends a single stickman from the player's building A to T and returns once it has had time
    /// to arrive. The line's own releases are held back before CloneHuman, so the change in T comes
    /// from one hit. The caller owns the returned GameWorld and has to dispose it.
    /// </summary>
    private static (GameWorld g, BuildingController origin, BuildingController target, LineProperties line) Arrive(string originStyle, string targetFaction, float targetLife, string targetStyle = "Square", int targetMax = 60)
    {
        var g = WithLevels((1, Level(B("A", 0, 3, "Player", 30, 60, originStyle), B("T", 0, -3, targetFaction, targetLife, targetMax, targetStyle), B("Z", 4, 6, "Neutral", 5))));
        g.Play(1);
        var t = g.Building("T");
        t.life = targetLife; // the first growth step may have run already
        var line = g.Lay("A", "T");
        line.rateTime = float.MaxValue;
        line.CloneHuman();
        g.Seconds(2.5f);
        return (g, g.Building("A"), t, line);
    }

    [Theory]
    [InlineData("Square", "OpponentRed", 3f, "Circle", 2.5f)]    // strength 1 halved by a shield
    [InlineData("Pentagon", "OpponentRed", 3f, "Circle", 1f)]    // strength 2 is not halved
    [InlineData("Pentagon", "Neutral", 3f, "Circle", 2f)]        // neutral buildings take 1
    [InlineData("Square", "OpponentRed", 3f, "Square", 2f)]
    public void Arrivals_at_hostile_buildings_take_life_by_strength_and_shield(string originStyle, string faction, float life, string targetStyle, float left)
    {
        // The expected values are 3 less one hit: 3 - 0.5 = 2.5 for a plain stickman against a
        // shield, 3 - 2 = 1 for strength 2, and 3 - 1 = 2 for a neutral target even though the
        // attacker has strength 2. The last row is the plain case, strength 1 with no shield.
        var (g, _, t, _) = Arrive(originStyle, faction, life, targetStyle);
        using (g)
        {
            t.receivesLines = true;
            Assert.Equal(left, t.life, 3);
        }
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(9.5f, false)]
    public void Arrivals_at_friendly_buildings_reinforce_only_below_the_maximum(float life, bool boxStaysOn)
    {
        var (g, _, t, line) = Arrive("Square", "Player", life, targetMax: 10);
        using (g)
        {
            var s = line.LastReleased!.stickman!;
            // The box tells the two outcomes apart, since life ends at 10 in both. A full building
            // leaves the arriving stickman's box on; one at 9.5 takes it in as reinforcement and
            // the box goes off.
            Assert.Equal(boxStaysOn, s.boxStickman!.enabled);
            Assert.Equal(10, t.life); // 9.5 + 1 passes the maximum; the growth rule brings it back
        }
    }

    [Fact]
    public void A_conquest_hands_the_building_over_and_removes_its_lines()
    {
        var (g, a, t, _) = Arrive("Square", "OpponentRed", 0.5f);
        using (g)
        {
            Assert.Equal(FactionType.Player, t.type);
            // One hit of strength 1 against 0.5 life would leave -0.5. The new owner starts from
            // exactly 0, with no negative rest carried over.
            Assert.Equal(0, t.life);
            Assert.Same(a.MaterialOfBuilding, t.MaterialOfBuilding);
            Assert.Equal(a.stickmanType, t.stickmanType);
            // The player began with A alone, so the count goes from 1 to 2 with T.
            Assert.Equal(2, g.Gm.amountTowerPlayerNow);
        }
    }

    [Fact]
    public void An_opponent_conquering_a_player_building_lowers_the_players_count()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 0.5f), B("R", 0, -3, "OpponentRed", 30), B("Z", 4, 6, "Player", 5))));
        g.Play(1);
        var a = g.Building("A");
        // Set again after Play, because growth may already have raised the level's value and one
        // hit must be enough to take the building.
        a.life = 0.5f;
        a.receivesLines = true;
        var line = g.Lay("R", "A");
        line.rateTime = float.MaxValue;
        line.CloneHuman();
        // Read before the stickman arrives: A and Z belong to the player. The count may drop only
        // on conquest, to the 1 that Z leaves.
        Assert.Equal(2, g.Gm.amountTowerPlayerNow);
        g.Seconds(4f);
        Assert.Equal(FactionType.OpponentRed, a.type);
        Assert.Equal(1, g.Gm.amountTowerPlayerNow);
    }

    /// <summary>
    /// Lays two lines over one route in opposite directions, player against opponent, with their
    /// own releases held back. Nothing walks until the test calls CloneHuman on both; released in
    /// the same frame, the two meet near the middle. The caller disposes the returned world.
    /// </summary>
    private static GameWorld Duel(string aStyle, string bStyle, out LineProperties ab, out LineProperties ba)
    {
        var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30, 60, aStyle), B("R", 0, -5, "OpponentRed", 30, 60, bStyle))));
        g.Play(1);
        ab = g.Lay("A", "R");
        ba = g.Lay("R", "A");
        ab.rateTime = ba.rateTime = float.MaxValue;
        return g;
    }

    [Theory]
    [InlineData("Square", "Square", false, false)]
    [InlineData("Pentagon", "Pentagon", false, false)]
    [InlineData("Pentagon", "Square", true, false)]
    [InlineData("Square", "Pentagon", false, true)]
    public void Opposing_stickmen_fight_by_strength(string aStyle, string bStyle, bool aLives, bool bLives)
    {
        using var g = Duel(aStyle, bStyle, out var ab, out var ba);
        ab.CloneHuman();
        ba.CloneHuman();
        var a = ab.LastReleased!.stickman!;
        var b = ba.LastReleased!.stickman!;
        // Long enough for the pair to meet and fight, short enough that the loser still lies
        // there. Being active 0.5 seconds later and gone after another 0.6 puts the death between
        // 1.4 and 1.9 seconds after release.
        g.Seconds(1.9f);
        Assert.Equal(aLives, a.isOnItsWay);
        Assert.Equal(bLives, b.isOnItsWay);
        // The survivor pays with the loser's strength: 2 - 1 = 1. Equal strengths, 1 against 1 or
        // 2 against 2, leave nobody walking.
        if (aLives) Assert.Equal(1, a.hp);
        if (bLives) Assert.Equal(1, b.hp);
        // When both fall, a stands for the pair; otherwise it is the one that lost.
        var dead = aLives ? b : a;
        Assert.False(dead.boxStickman!.enabled);
        Assert.Equal("Die", dead.animStickman!.currentState);
        // It lies where it fell, then returns to the pool one second after its death.
        var at = dead.Wrapper.transform.position;
        g.Seconds(0.5f);
        Assert.Equal(at, dead.Wrapper.transform.position);
        Assert.True(dead.Wrapper.activeSelf);
        g.Seconds(0.6f);
        Assert.False(dead.Wrapper.activeSelf);
        // The animator is set back on return to the pool, so the copy doesn't begin its next walk
        // in the death pose.
        Assert.Equal("Run", dead.animStickman.currentState);
    }

    /// <summary>
    /// Only stickmen that could fight meet in physics: the two directions of one route share a channel on
    /// opposite sides; the same direction shares a side; another route has another channel.
    /// </summary>
    [Theory]
    [InlineData("A", "R", "R", "A", true)]
    [InlineData("A", "R", "A", "R", false)]
    [InlineData("A", "R", "A", "B", false)]
    [InlineData("A", "R", "B", "R", false)]
    [InlineData("R", "B", "B", "R", true)]
    public void Stickmen_boxes_meet_only_on_the_reverse_of_their_route(string from1, string to1, string from2, string to2, bool meet)
    {
        // Needs no level: the channel and side are worked out from the two building names given,
        // so bare colliders are enough.
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var one = new GameObject("one").AddComponent<BoxCollider>();
        var two = new GameObject("two").AddComponent<BoxCollider>();
        LineProperties.SetFightRoute(one, from1, to1);
        LineProperties.SetFightRoute(two, from2, to2);
        Assert.NotEqual(0, one.contactChannel);
        // Both conditions are needed for a meeting. A to R and R to A share a channel and take
        // opposite sides; A to R twice shares the side as well, so comrades on one line stay
        // apart.
        Assert.Equal(meet, one.contactChannel == two.contactChannel && one.contactSide != two.contactSide);
        // A route from a building to itself takes no channel: its stickmen meet everything.
        LineProperties.SetFightRoute(one, from1, from1);
        // The collider had a channel from the call at the start, so this also shows that a reused
        // box has its old channel cleared to 0.
        Assert.Equal(0, one.contactChannel);
    }

    [Fact]
    public void Released_stickmen_take_their_lines_route()
    {
        using var g = Duel("Square", "Square", out var ab, out var ba);
        ab.CloneHuman();
        ab.CloneHuman();
        ba.CloneHuman();
        // Entries 0 and 1 walk from A to R, entry 2 walks back. The first two must share a side,
        // and the third must share their channel from the other side.
        var boxes = new[] { ab.stickmenOfLine[0], ab.stickmenOfLine[1], ba.stickmenOfLine[0] }.Select(h => h.stickman!.boxStickman!).ToArray();
        Assert.Equal(boxes[0].contactChannel, boxes[2].contactChannel);
        Assert.Equal(boxes[0].contactSide, boxes[1].contactSide);
        Assert.NotEqual(boxes[0].contactSide, boxes[2].contactSide);
    }

    [Fact]
    public void A_fallen_stickman_stays_where_it_fell_through_pause_and_continue_while_the_survivor_walks_on()
    {
        using var g = Duel("Pentagon", "Square", out var ab, out var ba);
        ab.CloneHuman();
        ba.CloneHuman();
        var survivor = ab.LastReleased!.stickman!;
        var dead = ba.LastReleased!.stickman!;
        // Goes frame by frame, so the death is known to the frame and the one second can be
        // measured from it. The limit of 300 frames ends the loop if no fight happens, and the
        // assertion below then reports it.
        for (var i = 0; i < 300 && dead.isOnItsWay; i++)
            g.Step();
        Assert.False(dead.isOnItsWay);
        Assert.True(survivor.isOnItsWay);
        g.Step();
        MainCanvas.Of(World.Current).pnGameplay!.ClickPause();
        g.Step();
        MainCanvas.Of(World.Current).ClickContinueGameplay();
        var fellAt = dead.Wrapper.transform.position;
        var walkingAt = survivor.Wrapper.transform.position;
        // Half a second is inside the second the fallen one lies there; the 0.6 that follow go
        // beyond it.
        g.Seconds(0.5f);
        Assert.Equal(fellAt, dead.Wrapper.transform.position);
        Assert.True(dead.Wrapper.activeSelf);
        // Proves that the game really runs again. Without it, the unmoved body could simply mean
        // that everything was still paused.
        Assert.NotEqual(walkingAt, survivor.Wrapper.transform.position);
        // Its return to the pool still comes a second after its death.
        g.Seconds(0.6f);
        Assert.False(dead.Wrapper.activeSelf);
    }

    [Fact]
    public void A_dying_stickman_returns_to_the_pool_even_when_the_resolving_line_goes_within_the_second()
    {
        using var g = Duel("Square", "Square", out var ab, out var ba);
        ab.CloneHuman();
        ba.CloneHuman();
        var a = ab.LastReleased!.stickman!;
        var b = ba.LastReleased!.stickman!;
        g.Seconds(1.9f);
        // Equal strengths, so neither survives and both are waiting for their return when the line
        // is removed.
        Assert.False(a.isOnItsWay || b.isOnItsWay);
        // Whichever line resolved the fight, remove it now: both stickmen still return within the second.
        g.Gm.lines.Remove(ab, false);
        g.Seconds(1.1f);
        Assert.False(a.Wrapper.activeSelf);
        Assert.False(b.Wrapper.activeSelf);
        // Being inactive isn't enough. Sitting under the pool again shows that the stickmen were
        // not lost together with the removed line.
        Assert.All(new[] { a, b }, s => Assert.Same(g.Gm.PoolObjectCharacter, s.Wrapper.transform.parent));
    }

    [Fact]
    public void Stickmen_of_one_faction_or_on_other_pairs_pass_through_each_other()
    {
        // The routes cross at (0, 0) and are equally long, so two stickmen released together reach
        // the crossing together. They belong to hostile factions, which leaves the different
        // routes as the reason they don't fight.
        using var g = WithLevels((1, Level(B("A", -3, 5, "Player", 30), B("B", 3, -5, "Neutral", 50), B("C", 3, 5, "OpponentRed", 30), B("D", -3, -5, "Neutral", 50))));
        g.Play(1);
        var ab = g.Lay("A", "B");
        var cd = g.Lay("C", "D");
        ab.rateTime = cd.rateTime = float.MaxValue;
        ab.CloneHuman();
        cd.CloneHuman();
        var a = ab.LastReleased!.stickman!;
        var c = cd.LastReleased!.stickman!;
        g.Seconds(2.3f);
        Assert.True(a.isOnItsWay);
        Assert.True(c.isOnItsWay);
    }

    [Fact]
    public void Pause_freezes_every_stickman_and_continue_walks_on_from_there()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Neutral", 50))));
        g.Play(1);
        g.Gm.stickmanSpeed = 2;
        var line = g.Lay("A", "B");
        g.Step();
        var s = line.stickmenOfLine[0].stickman!;
        line.rateTime = float.MaxValue;
        g.Seconds(1.5f);
        g.Gm.flow.Pause();
        // The state is set here because the test calls the flow directly. The test that clicks
        // pause on the canvas sets no state itself.
        g.Lm.gameState = GameState.Pause;
        var at = s.Wrapper.transform.position;
        var count = line.stickmenOfLine.Count;
        g.Seconds(3);
        Assert.Equal(at, s.Wrapper.transform.position);
        Assert.Equal(count, line.stickmenOfLine.Count);
        Assert.All(g.Buildings, b => Assert.False(b.clampNameForBuilding!.canvasBuilding!.gameObject.activeSelf));
        g.Gm.flow.Continue();
        Assert.All(g.Buildings, b => Assert.True(b.clampNameForBuilding!.canvasBuilding!.gameObject.activeSelf));
        // Continuing starts a new walk over the distance left instead of finishing the old one.
        // After about 1.5 of 5 seconds the ease has covered some 2.1 of 10 units; the remaining
        // 7.9 at speed 2 take 3.95 seconds, while the old walk had only 3.5 to go. The stickman
        // must therefore still be out at remaining - 0.1.
        var remaining = Vector3.Distance(at, LineProperties.Point(g.Building("B"))) / 2;
        g.Seconds(remaining - 0.1f);
        Assert.True(s.Wrapper.activeSelf);
        g.Seconds(0.2f);
        Assert.False(s.Wrapper.activeSelf);
    }

    [Fact]
    public void Reload_clears_lines_and_stickmen_and_resets_the_buildings()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Neutral", 3), B("C", 3, 0, "Neutral", 9))));
        g.Play(1);
        g.Lay("A", "B");
        g.Seconds(8);
        Assert.Equal(FactionType.Player, g.Building("B").type);
        // Counted after the eight seconds of play, because the crowd may have made stickmen beyond
        // the first pool.
        var total = g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count;
        g.Gm.flow.Pause();
        g.Lm.gameState = GameState.Gameplay;
        g.Gm.flow.Reload();
        g.Step();
        Assert.Equal(0, g.Gm.levelGame!.lines!.childCount);
        Assert.Equal(0, g.LiveStickmen);
        // All stickmen that existed before the reload must now be in the pool, including those
        // that were walking. One destroyed or left elsewhere would make the numbers differ.
        Assert.Equal(total, g.PoolCount);
        Assert.Equal(FactionType.Neutral, g.Building("B").type);
        // B was conquered before the reload, so owner and life have to come from the level again,
        // not from the match.
        Assert.Equal(3, g.Building("B").life);
        Assert.Equal(1, g.Gm.amountTowerPlayerNow);
    }

    [Fact]
    public void A_scripted_match_takes_a_neutral_tower_and_settles_a_fight_without_losing_a_stickman()
    {
        // The two contests run side by side: A to N along x = -2 and P against R along x = 2, so
        // the fight doesn't disturb the capture.
        using var g = WithLevels((1, Level(B("A", -2, 5, "Player", 30), B("N", -2, -4, "Neutral", 4), B("P", 2, 5, "Player", 20), B("R", 2, -5, "OpponentRed", 20))));
        var script = g.World.Instantiate(new Template("script", w => new GameObject(w, "Script"))).AddComponent<MatchScript>();
        // Loaded before Play, so the timed orders are in place when the match begins. Parse
        // collects faults in errors instead of dropping them unseen, and the list must be empty
        // for the match to mean anything.
        script.Load(MatchScript.Parse("at 0.5 line A N\nat 1.0 line P R\nat 1.0 line R P\n", out var errors));
        Assert.Empty(errors);
        g.Play(1);
        var total = g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count;
        g.Seconds(12);
        Assert.Equal(FactionType.Player, g.Building("N").type);
        Assert.Contains(g.World.FindObjectsOfType<StickmanController>(), s => s.type == FactionType.OpponentRed || s.type == FactionType.Player);
        g.Gm.flow.Reload();
        g.Step();
        // Every stickman made is still there: back in the pool, none lost.
        Assert.Equal(g.World.FindObjectsOfType<StickmanController>(includeInactive: true).Count, g.PoolCount);
        // The pool may end up larger than at the start, since releases make new stickmen when no
        // idle copy is left, but it must not be smaller.
        Assert.True(g.PoolCount >= total);
    }

    [Fact]
    public void Opponent_styles_are_four_independent_draws_and_the_faction_table_maps_them()
    {
        using var g = new GameWorld();
        var gm = g.Gm;
        var seen = new HashSet<StickmanStyle>();
        // If the eight styles are equally likely, 60 draws miss at least one of them with a chance
        // of roughly 0.3 percent. Fewer draws would make the count below fail more often.
        for (var i = 0; i < 60; i++)
        {
            StickmanStyles.DrawForOpponents(gm);
            seen.Add(gm.stickmanForOpponentRed);
        }
        // Exactly eight also rules out unset: had it been drawn along with the others, the set
        // would hold nine.
        Assert.Equal(8, seen.Count);
        Assert.Equal(gm.stickmanForOpponentGreen, gm.ChooseStickmanForLine(FactionType.OpponentGreen));
        Assert.Equal(StickmanStyle.unset, gm.ChooseStickmanForLine(FactionType.Neutral));
        // A faction outside the table yields unset, as Neutral does, instead of an exception.
        Assert.Equal(StickmanStyle.unset, gm.ChooseStickmanForLine((FactionType)9));
        Assert.Null(StickmanStyles.TemplateOf(gm.assets.stickmanControllers, StickmanStyle.unset));
        // 8 is one past the last style, so the lookup has to answer null both for unset and for a
        // number beyond the list.
        Assert.Null(StickmanStyles.TemplateOf(gm.assets.stickmanControllers, (StickmanStyle)8));
        Assert.NotNull(StickmanStyles.TemplateOf(gm.assets.stickmanControllers, StickmanStyle.Stickman_sumoist));
    }

    [Theory]
    [InlineData(StickmanStyle.Stickman_sumoist, new[] { "CKC" })]
    [InlineData(StickmanStyle.Stickman_American_footbal, new[] { "CK", "KCK", "CK", "CK", "C" })]
    [InlineData(StickmanStyle.Stickman_Hockey, new[] { "KCC", "KXC", "CKC", "CK", "KCK", "CKK" })]
    public void Colour_slots_follow_the_styles_table_and_keep_their_own_materials(StickmanStyle style, string[] rows)
    {
        using var g = new GameWorld();
        var go = g.World.Instantiate(StickmanStyles.TemplateOf(g.Gm.assets.stickmanControllers, style)!);
        var s = go.GetComponent<ParentOfStickman>()!.stickman!;
        // Taken before the first dressing, so it holds the style's own materials. Taken later, it
        // would contain pink.
        var original = s.divisionOfStickman.Select(r => r.materials.ToArray()).ToArray();
        // Dressed twice on purpose: the second colour has to land in slots that already hold the
        // first. Pink left anywhere would show that slots are found by their old material and not
        // by the table.
        StickmanStyles.Dress(s, style, g.Gm.assets.pinkBuilding!);
        StickmanStyles.Dress(s, style, g.Gm.assets.blueBuilding!);
        for (var r = 0; r < s.divisionOfStickman.Count; r++)
        {
            var now = s.divisionOfStickman[r].materials;
            // Parts beyond the table's rows have no colour slots and must keep all their
            // materials.
            if (r >= rows.Length)
            {
                Assert.Equal(original[r], now);
                continue;
            }
            Assert.Equal(rows[r].Length, now.Length);
            for (var k = 0; k < rows[r].Length; k++)
            {
                // X is compared with the original material because slot 1 of part 2 is a kept
                // slot, so neither dressing may change what X refers to.
                var expected = rows[r][k] switch
                {
                    'C' => g.Gm.assets.blueBuilding,
                    'X' => original[2][1],
                    _ => original[r][k],
                };
                Assert.Same(expected, now[k]);
            }
        }
        // This snapshot already wears blue. Dressing with unset or with an unknown style has to
        // leave it so, without green and without going back to the original materials.
        var before = s.divisionOfStickman.Select(r => r.materials.ToArray()).ToArray();
        StickmanStyles.Dress(s, StickmanStyle.unset, g.Gm.assets.greenBuilding!);
        StickmanStyles.Dress(s, (StickmanStyle)8, g.Gm.assets.greenBuilding!);
        Assert.Equal(before, s.divisionOfStickman.Select(r => r.materials.ToArray()).ToArray());
    }
}

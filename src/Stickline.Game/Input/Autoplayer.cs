using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// Plays the player's side through the pointer, as a person would: it presses, drags and releases at
/// the screen points of the towers, and swipes across a line to take it back. Each decision, in order:
/// take back a line that only feeds a safe or full own tower; send help to an own tower under attack;
/// attack the weakest tower it can reach, least fed by its side, keeping all its towers on one target
/// where it can (the last tower to take whatever its life); with nothing to strike, feed an own tower
/// in a fight. When it has held no more towers than before for <see cref="stallAfter"/> seconds it stops
/// waiting for life to match and gathers every tower that can reach one target on it; later it gives up
/// even lines in a duel for that, and taps the power buttons. After <see cref="stakeAllAfter"/> seconds
/// without progress, once no tower has changed hands with it for a while (or the match has run long), it
/// stakes everything on the target the streams favour, so that a match never stands still for good: it is
/// won or lost. It reads only what the field shows: lives, icons, lines, the pace of the streams and the
/// buttons.
/// </summary>
public sealed class Autoplayer : Component
{
    /// <summary>Seconds between decisions.</summary>
    public float thinkInterval = 0.35f;

    /// <summary>An own tower fed by a line is left alone from this life on.</summary>
    public float fedEnough = 8f;

    /// <summary>An own tower under attack below this life gets help.</summary>
    public float threatenedBelow = 14f;

    /// <summary>A gesture that laid nothing is not tried again for this long.</summary>
    public float retryAfter = 6f;

    /// <summary>Seconds without holding more towers than ever after which it attacks whatever the odds.</summary>
    public float stallAfter = 30f;

    /// <summary>Seconds without holding more towers after which a line met head-on may give way to the gathering too.</summary>
    public float breakDuelsAfter = 45f;

    /// <summary>Seconds without holding more towers after which it taps a power button, and the least time between two taps.</summary>
    public float powersAfter = 40f;

    /// <summary>
    /// Seconds without holding more towers after which every tower is staked on one strike: by then the
    /// far side has set its lines for good, and waiting longer only keeps the match standing.
    /// </summary>
    public float stakeAllAfter = 180f;

    /// <summary>
    /// Seconds in which no tower may have passed to or from the player before the stake: while towers still
    /// change hands with it the match is moving, and the usual play often wins it yet.
    /// </summary>
    public float stakeAllQuiet = 30f;

    /// <summary>Seconds into a match from which the stake waits for no quiet, so that a match that keeps moving still ends.</summary>
    public float stakeAllLate = 400f;

    // Long swipes first; shorter ones fit between lines that leave a tower at a narrow angle.
    private static readonly (float half, float clearance)[] SwipeSizes = { (1.1f, 0.65f), (0.6f, 0.35f), (0.35f, 0.2f) };
    private static readonly float[] SwipeShares = { 0.5f, 0.4f, 0.6f, 0.3f, 0.7f, 0.2f, 0.8f };

    private readonly List<Collider> overlaps = new();
    // Reused every decision, so that thinking makes no garbage.
    private readonly List<BuildingController> towers = new();
    private readonly List<BuildingController> weak = new();
    private readonly List<BuildingController> helpers = new();
    private readonly List<BuildingController> own = new();
    private readonly List<(float score, BuildingController origin, BuildingController target)> choices = new();
    private readonly List<(Vector2, Vector2)> others = new();
    private readonly Dictionary<(BuildingController, BuildingController), float> refused = new();
    private readonly Dictionary<(BuildingController, BuildingController), float> swiped = new();
    private (BuildingController origin, BuildingController target)? awaiting;
    // The line of the last swipe, and the lines a swipe left standing: those get a longer run-up next time.
    private (BuildingController origin, BuildingController target)? swipeAwaiting;
    private readonly HashSet<(BuildingController, BuildingController)> missed = new();
    private float nextThink;
    // The towers of the map in play, and the most of them the player has held at once.
    private readonly List<BuildingController> owners = new();
    private int mostHeld;
    private float lastChange = float.NaN;
    // Who held each tower at the last decision, when one last passed to or from the player, and when the map came in.
    private readonly List<FactionType> sides = new();
    private float lastHandOver;
    private float mapStart;
    // The target of a standing match, kept for a while so that the towers gather on it.
    private BuildingController? focus;
    private float focusUntil;
    private float lastPower = float.NegativeInfinity;

    /// <summary>The pointer it moves; the world reads it once the autoplayer is attached.</summary>
    public ScriptedPointer Pointer { get; } = new();

    /// <summary>Gestures made so far.</summary>
    public int Drags { get; private set; }

    public int Swipes { get; private set; }

    /// <summary>
    /// Puts an autoplayer into the world, kept across scene changes, and makes the world read its pointer
    /// (over the mouse in a window, so the panels' buttons still answer it).
    /// </summary>
    public static Autoplayer Attach(World world)
    {
        using var scope = world.Enter();
        var go = new GameObject(world, "Autoplayer");
        GameObject.DontDestroyOnLoad(go);
        var autoplayer = go.AddComponent<Autoplayer>();
        ScriptedPointerOverlay.Install(world, autoplayer.Pointer);
        return autoplayer;
    }

    protected override void Update()
    {
        var gm = GameManager.OfOrNull(world);
        if (gm?.levelGame is null || !LevelManager.Exists(world) || LevelManager.Of(world).gameState != GameState.Gameplay)
            return;
        // Its own gesture still running, or a person's finger down in the window.
        if (Pointer.Pending > 0 || Pointer.IsHeld || Input.GetMouseButton(0))
            return;
        var now = Time.time;
        if (awaiting is { } a)
        {
            // A drag that laid nothing is not repeated at once.
            if (!HasLine(a.origin, a.target))
                refused[(a.origin, a.target)] = now + retryAfter;
            awaiting = null;
        }
        if (swipeAwaiting is { } cut)
        {
            if (HasLine(cut.origin, cut.target))
                missed.Add(cut);
            else
                missed.Remove(cut);
            swipeAwaiting = null;
        }
        if (now < nextThink)
            return;
        nextThink = now + thinkInterval;
        towers.Clear();
        towers.AddRange(gm.levelGame.Buildings());
        NoteOwners(towers, now);
        var stalled = now - lastChange > stallAfter;
        if (StandsForGood(now) && (TapPower(now) || StakeAll(gm, towers, now)))
            return;
        if (TakeBackIdleLine(gm, towers, now, stalled))
            return;
        if (Reinforce(gm, towers, now))
            return;
        if (TapPower(now))
            return;
        if (stalled && Focus(gm, towers, now))
            return;
        Attack(gm, towers, now, stalled);
    }

    /// <summary>
    /// Restarts the stall clock whenever the player holds more towers than ever before in this match (or
    /// a new map comes in): towers changing hands back and forth is no progress.
    /// </summary>
    private void NoteOwners(List<BuildingController> towers, float now)
    {
        var held = 0;
        foreach (var t in towers)
            if (t.type == Side)
                held++;
        var sameMap = owners.Count == towers.Count && !float.IsNaN(lastChange) && now >= lastChange;
        for (var i = 0; sameMap && i < towers.Count; i++)
            sameMap = owners[i] == towers[i];
        for (var i = 0; sameMap && i < towers.Count; i++)
        {
            if (sides[i] == towers[i].type)
                continue;
            if (sides[i] == Side || towers[i].type == Side)
                lastHandOver = now;
            sides[i] = towers[i].type;
        }
        if (sameMap && held <= mostHeld)
            return;
        if (!sameMap)
        {
            owners.Clear();
            owners.AddRange(towers);
            sides.Clear();
            foreach (var t in towers)
                sides.Add(t.type);
            lastHandOver = now;
            mapStart = now;
            focus = null;
            lastPower = float.NegativeInfinity;
        }
        mostHeld = held;
        lastChange = now;
    }

    /// <summary>
    /// No progress for <see cref="stakeAllAfter"/> seconds, and either no tower has changed hands with the
    /// player for <see cref="stakeAllQuiet"/> seconds or the match has run <see cref="stakeAllLate"/> seconds.
    /// </summary>
    private bool StandsForGood(float now) =>
        now - lastChange > stakeAllAfter && (now - lastHandOver > stakeAllQuiet || now - mapStart > stakeAllLate);

    // ---- decisions -------------------------------------------------------------------------------

    private bool TakeBackIdleLine(GameManager gm, List<BuildingController> towers, float now, bool stalled)
    {
        foreach (var origin in towers)
        {
            if (origin.type != Side)
                continue;
            foreach (var line in origin.createdLines)
            {
                if (!line.IsLive() || line.lineTarget is not { } target || target.type != Side)
                    continue;
                // Safe and fed enough, or full with every attacker met by a line of its own: a full tower
                // gains nothing from the help, and the slot can strike instead.
                var safe = Threat(gm, target) == 0 && target.life >= Math.Min(fedEnough, target.maxLife);
                // In a standing match a full front tower is kept full: at its top life it sends fastest.
                var full = target.life >= target.maxLife && UnmetThreat(gm, target) == 0 && !(stalled && Threat(gm, target) > 0);
                if (!safe && !full)
                    continue;
                if (TakeBack(gm, towers, origin, target, now))
                    return true;
            }
        }
        return false;
    }

    private bool Reinforce(GameManager gm, List<BuildingController> towers, float now)
    {
        weak.Clear();
        foreach (var t in towers)
            if (t.type == Side && t.life < threatenedBelow && Threat(gm, t) > 0)
                weak.Add(t);
        SortByLife(weak, descending: false);
        foreach (var target in weak)
        {
            if (AnyPlayerLineTo(towers, target))
                continue;
            helpers.Clear();
            foreach (var o in towers)
                if (o != target && CanSend(o) && Threat(gm, o) == 0 && o.life > target.life)
                    helpers.Add(o);
            SortByLife(helpers, descending: true);
            foreach (var origin in helpers)
                if (TryDrag(gm, origin, target, now))
                    return true;
        }
        return false;
    }

    private void Attack(GameManager gm, List<BuildingController> towers, float now, bool stalled)
    {
        // The last hostile tower is always taken on, whatever the odds: waiting for life to match can
        // leave a won match standing.
        var hostile = 0;
        foreach (var t in towers)
            if (IsHostile(t))
                hostile++;
        stalled |= hostile == 1;
        own.Clear();
        foreach (var o in towers)
            if (CanSend(o))
                own.Add(o);
        SortByLife(own, descending: true);
        choices.Clear();
        foreach (var origin in own)
        {
            foreach (var target in towers)
            {
                if (target == origin || !IsHostile(target))
                    continue;
                if (HasLine(origin, target))
                    continue;
                var attackers = 0;
                foreach (var o in towers)
                    if (o.type == Side && HasLine(o, target))
                        attackers++;
                // A hostile tower grows and strikes back: take it on only with life to match, or together.
                if (IsRival(target.type) && origin.life + 4 * attackers + 4 < target.life && !stalled)
                    continue;
                var distance = Vector3.Distance(LineProperties.Point(origin), LineProperties.Point(target));
                // A tower its own side keeps feeding falls last; a tower showing a sword or shield sends
                // stickmen that win a meeting head-on.
                var strength = TowerKinds.Of(origin.buildType).Strength;
                var score = target.life + 0.5f * distance + (IsRival(target.type) ? 2f : 0f) - 5f * attackers
                    + 6f * Feeds(gm, target) - 3f * (strength - 1);
                choices.Add((score, origin, target));
            }
        }
        // In order of score, ties in the order found.
        for (var i = 1; i < choices.Count; i++)
        {
            var c = choices[i];
            var j = i - 1;
            for (; j >= 0 && choices[j].score.CompareTo(c.score) > 0; j--)
                choices[j + 1] = choices[j];
            choices[j + 1] = c;
        }
        foreach (var (_, origin, target) in choices)
            if (TryDrag(gm, origin, target, now))
                return;
        Support(gm, towers, now);
    }

    /// <summary>
    /// A tower with nothing to strike feeds the weakest own tower in a fight that is not full, so that
    /// it holds its life (and with it its lines and their pace) against the stream.
    /// </summary>
    private void Support(GameManager gm, List<BuildingController> towers, float now)
    {
        weak.Clear();
        foreach (var t in towers)
            if (t.type == Side && t.life < t.maxLife && Threat(gm, t) > 0)
                weak.Add(t);
        SortByLife(weak, descending: false);
        foreach (var target in weak)
            foreach (var origin in own)
                if (origin != target && Threat(gm, origin) == 0 && origin.life > target.life && !HasLine(origin, target) && TryDrag(gm, origin, target, now))
                    return;
    }

    /// <summary>
    /// A standing match: every tower that can reach one target, the one its side feeds least and that
    /// most of ours not yet on it can reach, sends to it, giving up a line elsewhere for it when it has no slot free
    /// (one that meets a hostile line head-on, which holds that line's stickmen off, only once the match has
    /// stood for <see cref="breakDuelsAfter"/> seconds).
    /// </summary>
    private bool Focus(GameManager gm, List<BuildingController> towers, float now)
    {
        var breakDuels = now - lastChange > breakDuelsAfter;
        if (focus is { } f && (!IsHostile(f) || now > focusUntil))
            focus = null;
        if (focus is null)
        {
            var best = float.PositiveInfinity;
            foreach (var target in towers)
            {
                if (!IsHostile(target))
                    continue;
                var reachers = 0;
                foreach (var o in towers)
                    if (o.type == Side && o.life > 0 && !HasLine(o, target) && PathIsClear(gm, o, target))
                        reachers++;
                if (reachers == 0)
                    continue;
                var score = target.life + 8f * Feeds(gm, target) - 5f * reachers;
                if (score < best)
                {
                    best = score;
                    focus = target;
                }
            }
            focusUntil = now + stallAfter;
        }
        if (focus is not { } aim)
            return false;
        foreach (var origin in towers)
        {
            if (origin.type != Side || !(origin.life > 0) || HasLine(origin, aim) || !PathIsClear(gm, origin, aim))
                continue;
            if (origin.numberOfCreatedLines < origin.numberOfLinesSupported)
            {
                if (TryDrag(gm, origin, aim, now))
                    return true;
                continue;
            }
            // A line met head-on goes last, and only once the match has stood a long while: the two streams
            // cancel out, so while the rates match that line gains nothing either.
            for (var pass = 0; pass < (breakDuels ? 2 : 1); pass++)
                foreach (var line in origin.createdLines)
                {
                    if (!line.IsLive() || line.lineTarget is not { } other || other == aim || HasLine(other, origin) != (pass == 1))
                        continue;
                    if (TakeBack(gm, towers, origin, other, now))
                        return true;
                }
        }
        return false;
    }

    /// <summary>
    /// A match that has stood still for good: every tower that can reach the target the streams favour
    /// sends to it, and every other line is taken back, feeding and duelling ones too, so that the towers
    /// out of reach grow instead. Either the strike goes through or the far side breaks it, lays new lines
    /// and the match moves: it ends one way or the other.
    /// </summary>
    private bool StakeAll(GameManager gm, List<BuildingController> towers, float now)
    {
        if (focus is { } f && (!IsHostile(f) || now > focusUntil))
            focus = null;
        if (focus is null)
        {
            focus = SoonestToFall(gm, towers);
            focusUntil = now + stallAfter;
        }
        if (focus is not { } aim)
            return false;
        foreach (var origin in towers)
            if (CanSend(origin) && !HasLine(origin, aim) && TryDrag(gm, origin, aim, now))
                return true;
        foreach (var origin in towers)
        {
            if (origin.type != Side)
                continue;
            foreach (var line in origin.createdLines)
                if (line.IsLive() && line.lineTarget is { } other && other != aim && TakeBack(gm, towers, origin, other, now))
                    return true;
        }
        return true;
    }

    /// <summary>
    /// The hostile tower the gathering would take soonest: what every own tower that can reach it would
    /// bring, less the stream it sends back along the same way and what its own side feeds it, against its
    /// life. With none that would fall, the one that gains life slowest.
    /// </summary>
    private BuildingController? SoonestToFall(GameManager gm, List<BuildingController> towers)
    {
        BuildingController? best = null;
        var bestTime = float.PositiveInfinity;
        var bestNet = float.NegativeInfinity;
        foreach (var target in towers)
        {
            if (!IsHostile(target))
                continue;
            var brought = 0f;
            var reachers = 0;
            foreach (var o in towers)
            {
                if (o.type != Side || !(o.life > 0) || (!HasLine(o, target) && !PathIsClear(gm, o, target)))
                    continue;
                reachers++;
                var stream = Pace(o) * Hit(o, target);
                if (HasLine(target, o))
                    stream -= Pace(target) * TowerKinds.Of(target.buildType).Strength;
                brought += Math.Max(0f, stream);
            }
            if (reachers == 0)
                continue;
            var fed = 0f;
            foreach (var e in gm.linesOfGameplayEnvironment)
                if (e.IsLive() && e.lineTarget == target && e.lineOrigin is { } o && o != target && o.type == target.type && IsRival(o.type))
                    fed += Pace(o) * TowerKinds.Of(o.buildType).Strength;
            var net = brought - fed;
            var time = net > 0 ? Math.Max(target.life, 0f) / net : float.PositiveInfinity;
            if (time < bestTime || (float.IsPositiveInfinity(time) && float.IsPositiveInfinity(bestTime) && net > bestNet))
            {
                best = target;
                bestTime = time;
                bestNet = net;
            }
        }
        return best;
    }

    /// <summary>Stickmen a second on each of the tower's lines: the stream a player sees leave it.</summary>
    private static float Pace(BuildingController b) => b.isFreeze || !(b.cloneRateTime > 0) ? 0f : 1f / b.cloneRateTime;

    /// <summary>The life one of the origin's stickmen takes off the target when it arrives, by the arrival rule.</summary>
    private static float Hit(BuildingController origin, BuildingController target) =>
        target.type == FactionType.Neutral ? 1f : TowerKinds.Of(target.buildType).Arriving(TowerKinds.Of(origin.buildType).Strength);

    /// <summary>
    /// A match that has stood a long while gets a power: the first button still usable is tapped, one at a
    /// time. Where it lands is the draw's, as for anyone who taps it.
    /// </summary>
    private bool TapPower(float now)
    {
        if (now - lastChange <= powersAfter || now - lastPower < powersAfter)
            return false;
        var bar = world.FindObjectOfType<PowerBar>();
        if (bar is null)
            return false;
        foreach (var b in bar.buttons)
        {
            if (!b.Usable || b.face?.GetComponent<RectTransform>() is not { } rt || !b.face.gameObject.activeInHierarchy)
                continue;
            var at = rt.screenRect.center;
            if (world.UI.HitTest(at)?.GetComponentInParent<Button>() is not { } over || over != b.button)
                continue;
            Pointer.Press(at).Wait(2).Release();
            lastPower = now;
            return true;
        }
        return false;
    }

    /// <summary>A stable sort by life (ties keep their order), as the towers' list order breaks ties.</summary>
    private static void SortByLife(List<BuildingController> list, bool descending)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var b = list[i];
            var j = i - 1;
            for (; j >= 0 && (descending ? b.life.CompareTo(list[j].life) : list[j].life.CompareTo(b.life)) > 0; j--)
                list[j + 1] = list[j];
            list[j + 1] = b;
        }
    }

    private bool AnyPlayerLineTo(List<BuildingController> towers, BuildingController target)
    {
        foreach (var o in towers)
            if (o.type == Side && HasLine(o, target))
                return true;
        return false;
    }

    // ---- gestures --------------------------------------------------------------------------------

    private bool TryDrag(GameManager gm, BuildingController origin, BuildingController target, float now)
    {
        if (refused.TryGetValue((origin, target), out var until) && now < until)
            return false;
        if (!PathIsClear(gm, origin, target))
            return false;
        var from = PointerGestures.ScreenPointOf(world, origin);
        var to = PointerGestures.ScreenPointOf(world, target);
        if (from is null || to is null)
            return false;
        PointerGestures.Drag(Pointer, from.Value, to.Value);
        awaiting = (origin, target);
        Drags++;
        return true;
    }

    /// <summary>Swipes the line from origin to target away, unless a swipe at it left it standing a moment ago.</summary>
    private bool TakeBack(GameManager gm, List<BuildingController> towers, BuildingController origin, BuildingController target, float now)
    {
        // A swipe that left the line standing is not repeated at once: the rest of the turn goes on.
        if (swiped.TryGetValue((origin, target), out var until) && now < until)
            return false;
        // A line still standing after the last swipe at it gets a longer run-up.
        if (!SwipeAcross(gm, towers, origin, target, runUp: missed.Contains((origin, target))))
            return false;
        swiped[(origin, target)] = now + retryAfter;
        swipeAwaiting = (origin, target);
        return true;
    }

    /// <summary>
    /// Swipes across the line from origin to target where the swipe touches no other own line and starts on no tower;
    /// with <paramref name="runUp"/>, far enough back that it has left the dead zone where it crosses the line.
    /// </summary>
    private bool SwipeAcross(GameManager gm, List<BuildingController> towers, BuildingController origin, BuildingController target, bool runUp)
    {
        var cam = world.MainCamera;
        if (cam is null)
            return false;
        var a = LineProperties.Point(origin);
        var b = LineProperties.Point(target);
        var along = Flat(b - a);
        if (along.LengthSquared() < 1e-6f)
            return false;
        along = Vector2.Normalize(along);
        var across = new Vector2(-along.Y, along.X);
        others.Clear();
        foreach (var t in towers)
        {
            if (t.type != Side)
                continue;
            foreach (var l in t.createdLines)
                if (l.IsLive() && l.lineOrigin is not null && l.lineTarget is not null && !(l.lineOrigin == origin && l.lineTarget == target))
                    others.Add((Flat(LineProperties.Point(l.lineOrigin)), Flat(LineProperties.Point(l.lineTarget))));
        }
        foreach (var (half, clearance) in SwipeSizes)
            foreach (var f in SwipeShares)
            {
                var mid = Flat(a) + (Flat(b) - Flat(a)) * f;
                var p1 = mid - across * half;
                var p2 = mid + across * half;
                // The trail cuts only once the finger has left the dead zone: where the field is drawn small
                // (a huge map) a swipe may cross the line before, so a second one starts further back.
                if (runUp && LeadIn(cam, mid, p1, p2) is { } further)
                    p1 = further;
                if (CrossesAny(p1, p2, clearance))
                    continue;
                var s1 = cam.WorldToScreenPoint(new Vector3(p1.X, 0, p1.Y));
                var s2 = cam.WorldToScreenPoint(new Vector3(p2.X, 0, p2.Y));
                var start = new Vector2(s1.X, s1.Y);
                var end = new Vector2(s2.X, s2.Y);
                if (s1.Z <= 0 || s2.Z <= 0 || !OnScreen(start) || !OnScreen(end) || world.UI.HitTest(start) is not null)
                    continue;
                // The press must miss every tower and every label, or it would start a drag instead of the trail.
                if (TowerPick.At(world, start, gm.assets.layerMaskBuilding) is not null)
                    continue;
                PointerGestures.Swipe(Pointer, start, end);
                Swipes++;
                return true;
            }
        return false;
    }

    /// <summary>Pixels beyond the swipe's dead zone at which it crosses the line.</summary>
    private const float LeadPastDeadZone = 4f;

    /// <summary>
    /// Where on the ground a swipe from <paramref name="p1"/> over <paramref name="mid"/> towards <paramref name="p2"/>
    /// has to start to leave the dead zone before it reaches <paramref name="mid"/>; null when it already does.
    /// </summary>
    private static Vector2? LeadIn(Camera cam, Vector2 mid, Vector2 p1, Vector2 p2)
    {
        var s1 = cam.WorldToScreenPoint(new Vector3(p1.X, 0, p1.Y));
        var sm = cam.WorldToScreenPoint(new Vector3(mid.X, 0, mid.Y));
        var s2 = cam.WorldToScreenPoint(new Vector3(p2.X, 0, p2.Y));
        if (s1.Z <= 0 || sm.Z <= 0 || s2.Z <= 0)
            return null;
        var need = PointerContent.SwipeDeadZone + LeadPastDeadZone;
        var lead = new Vector2(sm.X - s1.X, sm.Y - s1.Y);
        if (lead.Length() > need)
            return null;
        var along = new Vector2(s2.X - s1.X, s2.Y - s1.Y);
        if (along.LengthSquared() < 1e-6f)
            return null;
        var start = new Vector2(sm.X, sm.Y) - Vector2.Normalize(along) * need;
        // Back onto the ground, where the other lines are kept clear of.
        var ray = cam.ScreenPointToRay(start);
        if (ray.direction.Y > -1e-6f)
            return null;
        var t = -ray.origin.Y / ray.direction.Y;
        var ground = ray.origin + ray.direction * t;
        return new Vector2(ground.X, ground.Z);
    }

    // ---- what it knows -----------------------------------------------------------------------------

    /// <summary>The faction it plays: the player's own, or in a versus match the one this program was given.</summary>
    private FactionType Side => GameManager.OfOrNull(world)?.commands.LocalFaction ?? FactionType.Player;

    /// <summary>A faction with stickmen other than its own: the computer's, or another player's in a versus match.</summary>
    private bool IsRival(FactionType t) => t != FactionType.Neutral && t != Side && Factions.Known(t);

    private bool CrossesAny(Vector2 p1, Vector2 p2, float clearance)
    {
        foreach (var o in others)
            if (SegmentsCloserThan(p1, p2, o.Item1, o.Item2, clearance))
                return true;
        return false;
    }

    private bool CanSend(BuildingController b) =>
        b.type == Side && b.life > 0 && b.numberOfCreatedLines < b.numberOfLinesSupported;

    private static bool HasLine(BuildingController origin, BuildingController target)
    {
        foreach (var l in origin.createdLines)
            if (l.IsLive() && l.lineTarget == target)
                return true;
        return false;
    }

    /// <summary>A tower still to take: an opponent's, or a neutral one with life left.</summary>
    private bool IsHostile(BuildingController t) =>
        t.type != Side && (t.type != FactionType.Neutral || t.life > 0);

    /// <summary>How many lines of the tower's own side feed it.</summary>
    private int Feeds(GameManager gm, BuildingController tower)
    {
        var n = 0;
        foreach (var e in gm.linesOfGameplayEnvironment)
            if (e.IsLive() && e.lineTarget == tower && e.lineOrigin is { } o && o != tower && o.type == tower.type && IsRival(o.type))
                n++;
        return n;
    }

    /// <summary>Hostile lines aimed at the tower that no line of its own meets head-on.</summary>
    private int UnmetThreat(GameManager gm, BuildingController tower)
    {
        var n = 0;
        foreach (var e in gm.linesOfGameplayEnvironment)
            if (e.IsLive() && e.lineTarget == tower && e.lineOrigin is { } o && o.type != tower.type && IsRival(o.type) && !HasLine(tower, o))
                n++;
        return n;
    }

    /// <summary>How many hostile lines are aimed at the tower.</summary>
    private int Threat(GameManager gm, BuildingController tower)
    {
        var n = 0;
        foreach (var e in gm.linesOfGameplayEnvironment)
            if (e.IsLive() && e.lineTarget == tower && e.lineOrigin is { } o && o.type != tower.type && IsRival(o.type))
                n++;
        return n;
    }

    /// <summary>The path from origin to target is one a release would lay and keep.</summary>
    private bool PathIsClear(GameManager gm, BuildingController origin, BuildingController target) =>
        LineProperties.PathIsClear(world, origin, target, gm.sizeOfLine, overlaps);

    private bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= world.ScreenSize.X && p.Y <= world.ScreenSize.Y;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool SegmentsCloserThan(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2, float distance)
    {
        const int samples = 12;
        for (var i = 0; i <= samples; i++)
            if (DistanceToSegment(Vector2.Lerp(p1, p2, i / (float)samples), q1, q2) < distance)
                return true;
        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}

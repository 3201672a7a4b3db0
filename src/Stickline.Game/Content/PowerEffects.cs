/*
 * Gives powers their sound and their look on a building. Land, which PowerLook subscribes to the
 * caster's Landed event, takes both from the power's table row. The two clips are synthesised on
 * first use and then shared. FireBurst is a short-lived child of the building: Spawn places it,
 * Build draws up its pieces, and Update poses them from the elapsed time until it destroys itself.
 * FrozenMark is a child that is found again and restarted on a later freeze; while the building is
 * frozen it moves its sprites and swaps ice materials onto the trim and lines. Both time
 * themselves by a PlayClock, so they hold still in a pause.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The powers' landing (look and sound as the power table says), and the fire ball's and freeze's sounds.</summary>
public static class PowerEffects
{
    /// <summary>
    /// Lazy runs the synthesis once, when the clip is first asked for, and later reads return the
    /// same clip.
    /// </summary>
    private static readonly Lazy<AudioClip> FireClip = new(MakeFireSound);
    private static readonly Lazy<AudioClip> FreezeClip = new(MakeFreezeSound);

    /// <summary>A whoosh into a low boom.</summary>
    public static AudioClip FireSound => FireClip.Value;

    /// <summary>A rising glassy chime.</summary>
    public static AudioClip FreezeSound => FreezeClip.Value;

    /// <summary>The landing of a power: its effect on the building and its sound.</summary>
    public static void Land(GameManager.Power power, BuildingController building)
    {
        var kind = PowerKinds.Of(power);
        kind.look(building);
        // Through the effects source, so the sound switch holds for the powers too.
        AudioManager.Of(building.world).PlayEffect(kind.sound());
    }

    /// <summary>The point just above a building's roof.</summary>
    public static Vector3 Top(BuildingController b)
    {
        // A building without a roof object is measured from its own origin instead, with the same
        // block and roof heights added.
        var roof = b.RoofBuilding?.transform.position ?? b.transform.position;
        return roof + new Vector3(0, BuildingFactory.BlockHeight + BuildingFactory.RoofHeight * 0.6f, 0);
    }

    private static AudioClip MakeFireSound()
    {
        // The whoosh and its tone, sliding up from note 55 to 79, begin at 0; the kick, second
        // noise and tone falling from 40 to 28 begin together at 0.3, as the whoosh ends. Move
        // those three starts together, or the boom comes apart.
        var s = new Synth(1.1f);
        s.Noise(0, 0.28f, 0.55f, new Envelope(0.12f, 0.1f, 0.8f, 0.08f), 0.25f);
        s.Tone(0, 0.3f, Synth.Midi(55), 0.25f, Wave.Saw, new Envelope(0.1f, 0.1f, 0.7f, 0.05f), slideTo: Synth.Midi(79));
        s.Kick(0.3f, 1f);
        s.Noise(0.3f, 0.15f, 0.7f, new Envelope(0.002f, 0.2f, 0.4f, 0.45f), 0.12f);
        s.Tone(0.3f, 0.25f, Synth.Midi(40), 0.4f, Wave.Triangle, new Envelope(0.005f, 0.25f, 0.3f, 0.3f), slideTo: Synth.Midi(28));
        return s.ToClip("fireball", 0.85f);
    }

    private static AudioClip MakeFreezeSound()
    {
        var s = new Synth(1.2f);
        // The five notes start 0.055 seconds apart, so the last begins at 0.22, and the higher,
        // longer note 103 follows at 0.28 to close the chime.
        var notes = new[] { 84, 88, 91, 96, 100 };
        for (var i = 0; i < notes.Length; i++)
            s.Tone(i * 0.055f, 0.09f, Synth.Midi(notes[i]), 0.35f, Wave.Triangle, new Envelope(0.003f, 0.12f, 0.3f, 0.5f), vibrato: 0.004f);
        s.Tone(0.28f, 0.4f, Synth.Midi(103), 0.18f, Wave.Sine, new Envelope(0.02f, 0.2f, 0.5f, 0.4f), vibrato: 0.01f);
        s.Noise(0, 0.5f, 0.12f, new Envelope(0.05f, 0.3f, 0.4f, 0.3f), 1f);
        return s.ToClip("freeze", 0.7f);
    }
}

/// <summary>Flames bursting out of a burnt tower, embers flying up and smoke after; gone after a moment.</summary>
public sealed class FireBurst : Component
{
    public const float Seconds = 1.8f;

    /// <summary>
    /// One sprite's whole flight, fixed when the burst is built. Positions are offsets from the
    /// burst's origin and times are in seconds; grow is the share of size gained by the end of
    /// life, so 1.2 ends at 2.2 times the size and -0.5 at half. Nothing here changes per frame:
    /// Pose works out each moment from the elapsed time alone.
    /// </summary>
    private struct Piece
    {
        public Sprite sprite;
        public Vector3 from;
        public Vector3 velocity;
        public float delay;
        public float life;
        public float size;
        public float grow;
        public Color color;
    }

    private Piece[] pieces = Array.Empty<Piece>();
    /// <summary>
    /// Renderers are not tied to pieces: each Pose deals the pieces out again by depth, so slot k
    /// may show a different piece from one frame to the next.
    /// </summary>
    private SpriteRenderer[] slots = Array.Empty<SpriteRenderer>();
    private float[] depth = Array.Empty<float>();
    private int[] order = Array.Empty<int>();
    private float startedAt;
    // A pause holds the burst where it is.
    private PlayClock clock;

    public static FireBurst Spawn(BuildingController building)
    {
        var w = building.world;
        var go = new GameObject(w, "FireBurst", building.transform);
        // The position has to be set before Build, which measures the tower's height from it.
        go.transform.position = PowerEffects.Top(building);
        var burst = go.AddComponent<FireBurst>();
        burst.Build(building);
        return burst;
    }

    private void Build(BuildingController building)
    {
        // The burst's own seeded draws: a look must not move the match's random sequence.
        var rng = new System.Random(building.name.Length * 7919 + world.Time.frameCount);
        // Each call takes the next number of the sequence and scales it to lie from a up to, but
        // not reaching, b. Adding or reordering calls therefore changes every later draw of the
        // burst.
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var list = new List<Piece>();
        var height = MathF.Max(0.6f, transform.position.Y - building.transform.position.Y);
        var flameColours = new[] { Color.FromHex(0xFFD23F), Color.FromHex(0xFF9F1C), Color.FromHex(0xFF5A36), Color.FromHex(0xE8361C) };
        list.Add(new Piece { sprite = Sprites.Circle, life = 0.3f, size = 1.3f, grow = 1.2f, color = Color.FromHex(0xFFF1B8, 0.85f) });
        for (var i = 0; i < 18; i++)
        {
            var a = i / 18f * MathF.Tau + R(-0.2f, 0.2f);
            // Y is negative because the burst's origin is above the roof: flames start anywhere
            // from there down to 80% of the tower's height, so the body burns as well as the top.
            var from = new Vector3(MathF.Cos(a) * R(0.2f, 0.7f), -R(0, height * 0.8f), MathF.Sin(a) * R(0.2f, 0.7f));
            var v = new Vector3(MathF.Cos(a) * R(0.3f, 1.1f), R(1.4f, 2.8f), MathF.Sin(a) * R(0.3f, 1.1f));
            list.Add(new Piece { sprite = Sprites.Flame, from = from, velocity = v, delay = R(0, 0.3f), life = R(0.7f, 1.1f), size = R(0.8f, 1.3f), grow = 0.5f, color = flameColours[i % flameColours.Length] });
        }
        for (var i = 0; i < 10; i++)
        {
            var a = R(0, MathF.Tau);
            var v = new Vector3(MathF.Cos(a) * R(1.5f, 3f), R(2f, 4f), MathF.Sin(a) * R(1.5f, 3f));
            list.Add(new Piece { sprite = Sprites.Circle, velocity = v, delay = R(0, 0.15f), life = R(0.6f, 1f), size = 0.16f, grow = -0.5f, color = Color.FromHex(0xFFB020) });
        }
        for (var i = 0; i < 6; i++)
        {
            var from = new Vector3(R(-0.5f, 0.5f), R(0.1f, 0.5f), R(-0.5f, 0.5f));
            // Smoke ends last and sets the burst's length: the longest delay of 0.8 plus the
            // longest life of 1 comes to 1.8, the value of Seconds. Lengthen either and smoke is
            // cut off unless Seconds grows too.
            list.Add(new Piece { sprite = Sprites.Circle, from = from, velocity = new Vector3(R(-0.2f, 0.2f), R(0.6f, 1.1f), R(-0.2f, 0.2f)), delay = R(0.45f, 0.8f), life = R(0.8f, 1f), size = R(0.8f, 1.1f), grow = 1.2f, color = Color.FromHex(0x4A4F5C, 0.55f) });
        }
        pieces = list.ToArray();
        slots = new SpriteRenderer[pieces.Length];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = new GameObject(world, "Fire", transform).AddComponent<SpriteRenderer>();
        depth = new float[pieces.Length];
        order = new int[pieces.Length];
        startedAt = clock.Now;
        Pose(0);
    }

    protected override void Update()
    {
        if (clock.Paused(world))
            return;
        var t = clock.Now - startedAt;
        Pose(t);
        if (t >= Seconds)
            GameObject.Destroy(gameObject);
    }

    /// <summary>
    /// Places every piece, farthest from the camera on the first sprite: sprites draw in the order they were
    /// made and a near one drawn first would hide the far ones behind its square.
    /// </summary>
    private void Pose(float t)
    {
        var eye = world.MainCamera?.transform.position ?? transform.position + new Vector3(0, 10, 10);
        var origin = transform.position;
        for (var i = 0; i < pieces.Length; i++)
        {
            // The sort below leaves order shuffled, so it is reset to 0, 1, 2 and so on each time
            // to match the depths written beside it.
            order[i] = i;
            // Negated so that an ascending sort puts the farthest first: squared distances 4 and 9
            // become -4 and -9, and -9 comes out ahead.
            depth[i] = -Vector3.DistanceSquared(origin + At(pieces[i], t), eye);
        }
        Array.Sort(depth, order);
        for (var k = 0; k < slots.Length; k++)
        {
            var p = pieces[order[k]];
            var sr = slots[k];
            var local = t - p.delay;
            sr.sprite = p.sprite;
            // A piece not yet born or already spent still holds its slot, but at alpha 0.
            if (local < 0 || local > p.life)
            {
                sr.color = p.color.WithAlpha(0);
                continue;
            }
            var f = local / p.life;
            sr.transform.localPosition = At(p, t);
            var s = MathF.Max(0.05f, p.size * (1 + p.grow * f));
            sr.size = new Vector2(s, s * (p.sprite == Sprites.Flame ? 1.25f : 1));
            var fadeIn = MathX.Clamp01(local / 0.08f);
            // Fades in over 0.08 seconds, then out slowly at first and faster later: halfway
            // through life 75% of the alpha is left, at the end none.
            sr.color = p.color.WithAlpha(p.color.a * fadeIn * (1 - f * f));
        }
    }

    /// <summary>Rises and slows, as hot air does.</summary>
    private static Vector3 At(Piece p, float t)
    {
        // Clamping keeps a waiting piece at its start and a spent one at its end, so the depth
        // sort has a position for each. Speed falls evenly to 30% of the initial velocity, and the
        // piece covers 65% of what full speed would give.
        var local = Math.Clamp(t - p.delay, 0, p.life);
        return p.from + p.velocity * (local * (1 - 0.35f * local / p.life));
    }
}

/// <summary>
/// The look of a frozen tower, for as long as it stays frozen: a snowflake over it, frost on the ground,
/// ice-white trim, and its lines pale and still.
/// </summary>
public sealed class FrozenMark : Component
{
    public static readonly Color Ice = Color.FromHex(0xCFF4FF);
    public static readonly Color IceLine = Color.FromHex(0xA8E6FF);

    private BuildingController? building;
    private Transform? flake;
    private Transform? halo;
    private SpriteRenderer? frost;
    private readonly List<Transform> sparkles = new();
    private Material? iceTrim;
    private Material? iceLine;
    private float startedAt;
    // A pause holds the mark's breath where it is.
    private PlayClock clock;

    /// <summary>The building's mark, made on its first freeze.</summary>
    public static FrozenMark For(BuildingController building)
    {
        foreach (var child in building.transform.Children)
            if (child.gameObject.GetComponent<FrozenMark>() is { } existing)
            {
                // Restarting the time replays the arrival pop on the mark already there, instead
                // of stacking a second one on the building.
                existing.startedAt = existing.clock.Now;
                return existing;
            }
        var go = new GameObject(building.world, "FrozenMark", building.transform);
        var mark = go.AddComponent<FrozenMark>();
        mark.Build(building);
        return mark;
    }

    private void Build(BuildingController b)
    {
        // Set first, because the Pose call at the end reads it.
        building = b;
        startedAt = clock.Now;
        var w = world;
        var ground = new GameObject(w, "Frost", transform);
        ground.transform.localPosition = new Vector3(0, 0.045f, 0);
        frost = ground.AddComponent<SpriteRenderer>();
        frost.sprite = Sprites.Circle;
        frost.billboard = false;
        frost.size = new Vector2(2.3f, 2.3f);
        frost.color = Ice.WithAlpha(0.55f);

        // Made before the snowflake because sprites draw in the order they are made, and the halo
        // belongs behind it.
        var haloObj = new GameObject(w, "Halo", transform);
        var haloSprite = haloObj.AddComponent<SpriteRenderer>();
        haloSprite.sprite = Sprites.Circle;
        haloSprite.size = new Vector2(1.25f, 1.25f);
        haloSprite.color = Color.FromHex(0x2F80ED, 0.55f);
        halo = haloObj.transform;

        var flakeObj = new GameObject(w, "Snowflake", transform);
        var flakeSprite = flakeObj.AddComponent<SpriteRenderer>();
        flakeSprite.sprite = Sprites.Snowflake;
        flakeSprite.size = new Vector2(1.05f, 1.05f);
        flakeSprite.color = Color.White;
        flake = flakeObj.transform;

        for (var i = 0; i < 5; i++)
        {
            var s = new GameObject(w, "Sparkle", transform);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.sprite = Sprites.Star;
            sr.size = new Vector2(0.26f, 0.26f);
            sr.color = Ice;
            sparkles.Add(s.transform);
        }
        Pose();
    }

    /// <summary>Where the snowflake hangs: in front of the tower's body, toward the camera.</summary>
    private Vector3 FlakePoint()
    {
        var b = building!;
        var top = PowerEffects.Top(b);
        var mid = (top + b.transform.position) / 2;
        var cam = world.MainCamera?.transform.position ?? mid + Vector3.UnitZ;
        var toward = cam - mid;
        toward.Y = 0;
        // With the camera straight overhead the flattened direction has almost no length and
        // cannot be normalised, so the flake falls back to the Z side.
        toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitZ;
        return mid + toward * 1.05f + new Vector3(0, 0.15f, 0);
    }

    protected override void Update()
    {
        // Once the building is no longer frozen this stops, leaving sprites and materials as last
        // set; neither is undone here.
        if (clock.Paused(world) || building is null || !building.isFreeze)
            return;
        Pose();
        Chill();
    }

    private void Pose()
    {
        var t = clock.Now - startedAt;
        // Runs from 0 to 1 over the first 0.3 seconds, shrinking the flake from 1.6 times its
        // size: at 0.15 seconds it is at 1.3.
        var appear = MathX.Clamp01(t / 0.3f);
        // A pop on arrival, then a slow breath.
        var pop = appear < 1 ? 1.6f - 0.6f * appear : 1 + 0.06f * MathF.Sin(t * 2.2f);
        var at = FlakePoint();
        if (flake is not null)
        {
            flake.position = at;
            flake.localScale = new Vector3(pop, pop, pop);
        }
        if (halo is not null)
        {
            // Just behind the flake as the camera sees it, so the white flake reads on any ground.
            var away = world.MainCamera is { } c ? Vector3.Normalize(at - c.transform.position) : -Vector3.UnitZ;
            halo.position = at + away * 0.05f;
            halo.localScale = new Vector3(pop, pop, pop);
        }
        if (frost is not null)
            frost.color = Ice.WithAlpha(0.45f + 0.1f * MathF.Sin(t * 1.7f));
        var centre = building!.transform.position;
        var height = MathF.Max(0.6f, PowerEffects.Top(building).Y - centre.Y);
        for (var i = 0; i < sparkles.Count; i++)
        {
            var a = t * 0.9f + i * MathF.Tau / sparkles.Count;
            // The sparkles circle at equal angles, 72 degrees apart for five, one turn in about 7
            // seconds. Each keeps its own band of the tower's height, at 10%, 30%, 50%, 70% and
            // 90%, plus 0.3 and a small bob.
            sparkles[i].position = centre + new Vector3(MathF.Cos(a) * 1.05f, 0.3f + (i + 0.5f) / sparkles.Count * height + 0.1f * MathF.Sin(t * 3 + i), MathF.Sin(a) * 1.05f);
        }
    }

    /// <summary>Trim and lines take the ice look; new blocks and new lines get it as they come.</summary>
    private void Chill()
    {
        var b = building!;
        // Relies on the faction colour being in slot 0 or 1, so that the trim is the other one;
        // the faction's own material is left alone and the owner still shows.
        var trimSlot = 1 - BuildingController.FactionSlot(b.buildingStyle);
        iceTrim ??= new Material("iceTrim", Ice);
        SetSlot(b.RoofBuilding?.meshBlock, trimSlot, iceTrim);
        foreach (var block in b.blocks)
            SetSlot(block.meshBlock, trimSlot, iceTrim);
        foreach (var line in b.createdLines)
        {
            var r = line.lineRenderer;
            if (!line.IsLive() || r is null || r.material == iceLine)
                continue;
            // Made from the first line met and then shared by this mark's lines, which lets the
            // check above skip those already iced.
            iceLine ??= IceLineFrom(r.material);
            r.material = iceLine;
        }
    }

    private static void SetSlot(MeshRenderer? mesh, int slot, Material ice)
    {
        // Chill runs every frame, so a mesh already iced leaves here before the array is copied. A
        // mesh with too few slots is left as it is.
        if (mesh is null || mesh.materials.Length <= slot || mesh.materials[slot] == ice)
            return;
        // The change goes into a copy of the array, so anything else holding the old one keeps its
        // materials, and the copy is then assigned whole.
        var materials = (Material[])mesh.materials.Clone();
        materials[slot] = ice;
        mesh.materials = materials;
    }

    private static Material IceLineFrom(Material? from)
    {
        var m = from?.Clone() ?? Palette.MovingLine("iceLine", IceLine);
        m.name = "iceLine";
        m.color = IceLine;
        m.patternColor = Color.FromHex(0x5BB8E0, 0.6f);
        m.mainTextureOffset = new Vector2(0, 1);
        return m;
    }
}

/*
 * Builds the game's two scenes in code, object by object, for the world that asks for them.
 * `Register` runs first: it makes the level templates available and hands the world one builder
 * method per scene name. Both builders share `MakeCamera`. The gameplay builder then fills one
 * `GameManager` with materials, line templates and scene transforms, so much of its order matters:
 * a value such as the line width must be set before the templates that read it. The small
 * components at the end animate what the builders place: the loading bar's fill and the win stars.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The game's two scenes, "Loading" and "GamePlay", and the level templates they use.</summary>
public static class GameScenes
{
    /// <summary>The camera's view of the field: from above the near edge, looking down the field.</summary>
    public static readonly Vector3 CameraPosition = new(0, 17.5f, 13.2f);
    /// <summary>
    /// `FieldFraming` derives its portrait target and offset from these two points, here an offset
    /// of (0, 17.1 + 0.4, 12.8), so changing either one also moves the portrait view during play.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0, 0, 0.4f);

    /// <summary>Registers the scenes and the level templates read from <paramref name="levelsFolder"/>, else from the host's content.</summary>
    public static void Register(World world, string? levelsFolder = null)
    {
        // An explicit folder wins. Without one the host's content folder is used, and that may be
        // null too, in which case `LevelContent` generates the maps.
        LevelContent.Register(world, levelsFolder ?? LevelContent.FolderOf(world.Host));
        Layers.LeaveOutDeadContacts(world.Physics);
        world.Scenes.Register(Names.LoadingScene, BuildLoading);
        world.Scenes.Register(Names.GameplayScene, BuildGameplay);
    }

    private static Camera MakeCamera(World w)
    {
        var go = new GameObject(w, "Main Camera");
        // A starting pose only: `FieldFraming` moves the camera again to suit the window's shape,
        // the zoom and the pan.
        go.transform.position = CameraPosition;
        go.transform.LookAt(CameraTarget);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = FieldFraming.FieldOfView;
        // Added after the `Camera` because its framing looks the camera up on the same object and
        // does nothing when there is none.
        go.AddComponent<FieldFraming>();
        var light = new GameObject(w, "Sun");
        // From above and behind the camera's right shoulder, so the faces the player sees are lit.
        light.transform.eulerAngles = new Vector3(52, 205, 0);
        light.AddComponent<DirectionalLight>();
        return cam;
    }

    private static List<Template> StickmanSource() => StickmanTemplates.All();

    private static void BuildLoading(World w)
    {
        var cam = MakeCamera(w);
        cam.backgroundColor = Color.FromHex(0x2F80ED);
        var loader = new GameObject(w, "Loading").AddComponent<Loading>();
        new GameObject(w, "AdsManager").AddComponent<AdsManager>();
        var canvas = UiKit.Canvas(w, "LoadingCanvas", 0);
        UiKit.Fill(canvas.transform, "Backdrop", Color.FromHex(0x2F80ED));
        UiKit.Label(canvas.transform, "Title", "STICKLINE", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1000, 240), 190, Color.White, outline: true);
        UiKit.Label(canvas.transform, "Tagline", "draw the lines, take the towers", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1000, 100), 56, Color.FromHex(0xDCEBFF));
        var track = UiKit.Image(canvas.transform, "Track", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(700, 44), Color.FromHex(0x1B4F99), radius: 22);
        var bar = UiKit.Image(track.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 44), Color.FromHex(0xFFD84A), radius: 22);
        // The bar is as wide as its track and shows progress through its fill amount, not its
        // width, so it starts at 0 and covers the track at 1.
        bar.filled = true;
        bar.fillAmount = 0;
        UiKit.Label(canvas.transform, "Hint", "Loading…", new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(700, 80), 48, Color.White);
        // Goes on the loader's own object because `LoadingBar` finds `Loading` with
        // `GetComponent`.
        loader.gameObject.AddComponent<LoadingBar>().bar = bar;
    }

    private static void BuildGameplay(World w)
    {
        var palette = new Palette();
        MakeCamera(w);

        // The switcher comes first so that it reads its stored values before the manager hides it.
        var envObj = new GameObject(w, "EnvironmentMap");
        var env = envObj.AddComponent<EnvironmentMap>();
        env.BgMap = Backgrounds.Build(w, envObj.transform);

        var managerObj = new GameObject(w, "GameManager");
        var gm = managerObj.AddComponent<GameManager>();
        managerObj.AddComponent<LabelLayout>();
        gm.environmentMap = env;
        // Runs over all factions, not just opponents; the line templates further down take only
        // some of them.
        foreach (var f in Factions.All)
            gm.assets.SetFactionMaterial(f.type, palette.For(f.type));
        gm.assets.blackBuilding = palette.black;
        gm.assets.blueMaterial = palette.pathBlue;
        gm.assets.redMaterial = palette.pathRed;
        gm.assets.neutralPathMaterial = palette.pathNeutral;
        // Null when there is no player faction or it has no marker; the moving path and the
        // player's line template both receive this same value.
        var playerMarker = Factions.Of(FactionType.Player)?.MarkerSprite;
        gm.assets.movingLinePath = Palette.MovingLine("movingLinePath", palette.blue.color, playerMarker);
        gm.assets.layerMaskBuilding = LayerMask.Of(Layers.Building);
        gm.assets.LayerMaskGround = LayerMask.Of(Layers.Ground);
        gm.stickmanSpeed = 2.6f;
        // Must be set before the line templates below, which take their width from it.
        gm.sizeOfLine = 0.32f;

        new GameObject(w, "LevelManager").AddComponent<LevelManager>();
        new GameObject(w, "UIManager").AddComponent<UIManager>();
        new GameObject(w, "MatchStats").AddComponent<MatchStatsWatch>();

        // The play field: its first child receives the levels; inactive around a match.
        var field = new GameObject(w, "GameplayEnvironment");
        // Made before the ground so that it stays the field's first child, the place levels go
        // into.
        new GameObject(w, "Levels", field.transform);
        var ground = new GameObject(w, "GroundPlane", field.transform) { layer = Layers.Ground };
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.size = new Vector3(30, 0.1f, 40);
        // Half the box's 0.1 height below zero, which puts its top face exactly at y = 0, the
        // height levels place their boxes on.
        groundBox.center = new Vector3(0, -0.05f, 0);
        gm.gameplayEnvironment = field.transform;

        var effect = new GameObject(w, "EfectWin");
        WinEffect.Build(w, effect.transform);
        gm.effectWin = effect.transform;

        // The detector comes before the trail, so the trail's blade reads this frame's swipe.
        var swipe = new GameObject(w, "SwipeDetector").AddComponent<SwipeDetector>();
        var trail = new GameObject(w, "FingerTrail");
        PointerContent.BuildFingerTrail(trail, swipe, Color.FromHex(0xE8F4FF, 0.9f));
        gm.fingerTrail = trail.transform;

        gm.assets.linePrefab = LineTemplates.Make("Line", LineProperties.Type.Player, palette.blue, gm.sizeOfLine, playerMarker);
        // A faction gets a line template only if it is an opponent and has a line name; for the
        // others none is set.
        foreach (var f in Factions.All)
            if (f.opponent && f.lineName is not null)
                gm.assets.SetOpponentLineTemplate(f.type, LineTemplates.Make(f.lineName, LineProperties.Type.Opponent, palette.For(f.type), gm.sizeOfLine, f.MarkerSprite));

        // Idle stickmen wait far out of sight.
        var pool = new GameObject(w, "PoolObjectCharacter");
        pool.transform.position = new Vector3(999, 999, 999);
        gm.PoolObjectCharacter = pool.transform;
        gm.assets.stickmanControllers = StickmanSource();
        new GameObject(w, "PoolingObject").AddComponent<PoolingObject>().countOfCharacter = 6;

        // Also here for a start straight into this scene; after the loading scene this copy removes itself.
        new GameObject(w, "AdsManager").AddComponent<AdsManager>();
        var canvas = MainCanvasBuilder.Build(w, palette);
        canvas.rewardedAds = AdsManager.Service;
        canvas.gameObject.AddComponent<KeyboardControls>().canvas = canvas;
        // Comes last, when the manager already holds its materials and line templates and the
        // canvas exists.
        ColourPalette.Apply(w, gm);
    }
}

/// <summary>Fills the loading bar as the wait runs.</summary>
public sealed class LoadingBar : Component
{
    public Image? bar;

    protected override void Update()
    {
        // Read anew each frame; with no bar or no `Loading` on this object the fill is left as it
        // was.
        var loading = GetComponent<Loading>();
        if (bar is not null && loading is not null)
            bar.fillAmount = loading.progress;
    }
}

/// <summary>Stars bursting over the field on a win.</summary>
public static class WinEffect
{
    public static void Build(World w, Transform parent)
    {
        var colors = new[] { 0xFFD84A, 0xFF6B8B, 0x4FC3F7, 0x81C784, 0xBA68C8 };
        for (var i = 0; i < 24; i++)
        {
            var star = new GameObject(w, "Star", parent);
            // Spreads the 24 stars evenly, 15 degrees apart, on an ellipse 3.2 wide and 5 deep
            // from its centre. Heights repeat in threes (2.5, 3.1, 3.7) and colours in fives, so
            // neighbours differ in both.
            var angle = i * MathF.Tau / 24;
            star.transform.localPosition = new Vector3(MathF.Cos(angle) * 3.2f, 2.5f + (i % 3) * 0.6f, MathF.Sin(angle) * 5f);
            var sr = star.AddComponent<SpriteRenderer>();
            sr.sprite = Sprites.Star;
            sr.color = Color.FromHex((uint)colors[i % colors.Length]);
            sr.size = new Vector2(0.8f, 0.8f);
            // Shifts each star 0.7 radians from the one before, so they don't bob in step.
            star.AddComponent<Bobber>().phase = i * 0.7f;
        }
    }
}

/// <summary>Bobs and pulses an effect piece.</summary>
public sealed class Bobber : Component
{
    public float phase;
    private Vector3 home;

    /// <summary>
    /// The bobbing is measured from this point, so the local position has to be set before `Start`;
    /// later changes to it are overwritten by `Update`. Being local, it still follows the parent.
    /// </summary>
    protected override void Start() => home = transform.localPosition;

    protected override void Update()
    {
        // Uses game time directly, not a `PlayClock`, so the match's pause state is not consulted
        // here.
        var t = Time.time * 3 + phase;
        transform.localPosition = home + new Vector3(0, MathF.Sin(t) * 0.35f, 0);
        // The scale swings between 0.5 and 1.1, at 1.7 times the pace of the bobbing, so the two
        // movements drift in and out of step.
        var s = 0.8f + 0.3f * MathF.Sin(t * 1.7f);
        transform.localScale = new Vector3(s, s, s);
    }
}

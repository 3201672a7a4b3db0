using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The gameplay scene's match: it owns the match's parts, one set per world, and runs the drag each frame.
/// Callers use the parts directly: <see cref="drag"/>, <see cref="PlayerDrag"/> and <see cref="PathPreview"/>
/// (input), <see cref="commands"/> (every side's acts), <see cref="LineRegistry"/> (lines),
/// <see cref="OpponentLines"/> (opponents), <see cref="PowerCaster"/> (powers), <see cref="MatchFlow"/> (the
/// match's course), <see cref="TowerHover"/> (the towers' rings); the read-only templates and materials are
/// in <see cref="assets"/>. Whatever belongs to a world reaches them with <see cref="Of"/> on that world.
/// </summary>
public sealed class GameManager : Component
{
    private sealed class Slot
    {
        public GameManager? instance;
    }

    public const string LevelKey = "Level";
    public const string CoinsKey = "Coins";
    /// <summary>The reward of a won level not yet taken; stored with the raised level, so a closed game keeps it.</summary>
    public const string PendingBonusKey = "PendingBonus";
    /// <summary>The coins of a first start.</summary>
    public const int StartingCoins = 20;

    /// <summary>What the game starts a stored key at when the file lacks it, as on a first run: coins at
    /// <see cref="StartingCoins"/>, the level at 1; every other key reads 0.</summary>
    public static readonly IReadOnlyDictionary<string, int> FirstRunValues = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [CoinsKey] = StartingCoins,
        [LevelKey] = 1,
    };

    public const float PressRayDistance = 100f;
    public const float PreviewRayDistance = 1000f;
    public const float FingerTrailRayDistance = 100f;

    /// <summary>Both drawn points of the path sit this far below their markers.</summary>
    public const float PathDrop = 0.005f;

    public const string LineExistsMessage = "đã tồn tại đường";

    /// <inheritdoc cref="OpponentLines.SightHeight"/>
    public const float SightHeight = OpponentLines.SightHeight;

    public enum Power
    {
        FireBall,
        Freeze,
    }

    /// <summary>
    /// The manager of <paramref name="world"/>'s gameplay scene: the way in to the match's parts for whatever
    /// belongs to that world (a component asks with its own <c>world</c>), whichever world is the running one.
    /// </summary>
    public static GameManager Of(World world) => world.GetLocal<Slot>()?.instance
        ?? throw new InvalidOperationException("The gameplay scene has no game manager.");

    /// <summary>The manager of <paramref name="world"/>'s gameplay scene, or null before it is made (the loading screen, a world without one).</summary>
    public static GameManager? OfOrNull(World? world) => world?.GetLocal<Slot>()?.instance;

    public LevelGameplay? levelGameplay;
    public int amountTowerPlayerNow;

    /// <summary>The templates, materials and layers of the match, set by the scene.</summary>
    public readonly MatchAssets assets = new();

    // ---- the scene's roots and the match's lists (set by the scene unless noted) ------------------
    public Transform? PoolObjectCharacter;
    public Transform? fingerTrail;
    public Transform? gameplayEnvironment;
    public EnvironmentMap? environmentMap;
    public Transform? effectWin;
    public LevelGameplay? levelGame;
    public LevelGameplay? levelGameTemp;
    public List<LineProperties> linesOfGameplayEnvironment = new();
    public List<BuildingController> buildingsOfGameplayEnvironment = new();
    public float stickmanSpeed = 3f;
    public float sizeOfLine = 0.25f;

    // The style each faction's stickmen wear this match, drawn at its start; the named properties are views onto it.
    private readonly StickmanStyle[] factionStyles = new StickmanStyle[Factions.Count];
    public StickmanStyle stickmanForPlayer { get => factionStyles[(int)FactionType.Player]; set => factionStyles[(int)FactionType.Player] = value; }
    public StickmanStyle stickmanForOpponentRed { get => factionStyles[(int)FactionType.OpponentRed]; set => factionStyles[(int)FactionType.OpponentRed] = value; }
    public StickmanStyle stickmanForOpponentGreen { get => factionStyles[(int)FactionType.OpponentGreen]; set => factionStyles[(int)FactionType.OpponentGreen] = value; }
    public StickmanStyle stickmanForOpponentYellow { get => factionStyles[(int)FactionType.OpponentYellow]; set => factionStyles[(int)FactionType.OpponentYellow] = value; }
    public StickmanStyle stickmanForOpponentPurple { get => factionStyles[(int)FactionType.OpponentPurple]; set => factionStyles[(int)FactionType.OpponentPurple] = value; }

    /// <summary>The style a faction's stickmen wear; unset for a faction without stickmen.</summary>
    public StickmanStyle ChooseStickmanForLine(FactionType faction) =>
        Factions.Of(faction)?.hasStickmen == true ? factionStyles[(int)faction] : StickmanStyle.unset;

    public void SetFactionStyle(FactionType type, StickmanStyle style) => factionStyles[(int)type] = style;

    /// <summary>The player's drag in progress.</summary>
    public readonly DragState drag;

    // The match's parts; callers reach each one directly.
    internal readonly PlayerDrag playerDrag;
    internal readonly PathPreview preview;
    internal readonly TowerHover hover;
    internal readonly LineRegistry lines;
    internal readonly OpponentLines opponents;
    internal readonly PowerCaster powers;
    internal readonly MatchFlow flow;

    public GameManager()
    {
        drag = new DragState(this);
        playerDrag = new PlayerDrag(this);
        preview = new PathPreview(this);
        hover = new TowerHover(this);
        lines = new LineRegistry(this);
        opponents = new OpponentLines(this);
        powers = new PowerCaster(this);
        flow = new MatchFlow(this);
        commands = new MatchCommands(this, lines, opponents, powers, flow);
    }

    /// <summary>Where every side's acts arrive and take effect on their step.</summary>
    public readonly MatchCommands commands;

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void Awake()
    {
        world.Local(static () => new Slot()).instance = this;
        world.StepStarting += commands.StartStep;
        // A new scene's reviews wait for its first match, as the score does.
        MatchReferee.Of(world).scoringStarted = false;
        drag.target = null;
        linesOfGameplayEnvironment = new List<LineProperties>();
        buildingsOfGameplayEnvironment = new List<BuildingController>();
        LevelManager.Of(world).level = PlayerPrefs.GetInt(LevelKey);
        LevelManager.Of(world).furthestLevel = LevelManager.Of(world).level;
    }

    protected override void Start() => flow.StartGame();

    protected override void Update()
    {
        drag.TrackPointer();
        if (LevelManager.Of(world).gameState != GameState.Gameplay)
        {
            hover.Show(running: false);
            return;
        }
        if (Input.GetMouseButtonDown(0))
            playerDrag.Down();
        if (Input.GetMouseButton(0))
            playerDrag.Held();
        if (Input.GetMouseButtonUp(0))
            playerDrag.Up();
        hover.Show(running: true);
    }

    /// <summary>The game manager's handler for the application going to the background (true) or back (false).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            flow.Backgrounded();
    }

    protected override void OnApplicationQuit() => flow.Quit();

    protected override void OnDestroy() => world.StepStarting -= commands.StartStep;
}

using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The scene's game manager: the registry every rule reaches the scene through, and the face of the
/// game's operations. It brings the game up on the first frame and hands the pointer to the drag while
/// a match runs; the work itself is done by its parts: <see cref="PlayerDrag"/> and <see cref="PathPreview"/>
/// (input), <see cref="LineRegistry"/> (lines), <see cref="OpponentLines"/> (opponents),
/// <see cref="StickmanStyles"/> and <see cref="StickmenOnLines"/> (stickmen), <see cref="PowerCaster"/>
/// and <see cref="BuildingPaint"/> (buildings), <see cref="MatchFlow"/> (the match's course).
/// </summary>
public sealed class GameManager : ManagerObject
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

    /// <summary>The manager of the running world's scene.</summary>
    public static GameManager Instance
    {
        get => World.Current.Local(static () => new Slot()).instance
            ?? throw new InvalidOperationException("The gameplay scene has no game manager.");
        private set => World.Current.Local(static () => new Slot()).instance = value;
    }

    public static GameManager? InstanceOrNull => World.CurrentOrNull?.GetLocal<Slot>()?.instance;

    public LevelGamePlay? levelGamePlay;
    public int amountTowerPlayerNow;

    /// <summary>The player's drag in progress.</summary>
    public readonly DragState drag = new();

    private readonly PlayerDrag playerDrag;
    private readonly PathPreview preview;
    private readonly TowerHover hover;
    private readonly LineRegistry lines;
    private readonly OpponentLines opponents;
    private readonly PowerCaster powers;
    private readonly MatchFlow flow;

    public GameManager()
    {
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

    public override BuildingController? currentSelectedBuilding { get => drag.origin; set => drag.origin = value; }
    public override LineProperties? currentPathLine { get => drag.pathLine; set => drag.pathLine = value; }
    public override bool fingerOnTarget { get => drag.onTarget; set => drag.onTarget = value; }
    public override BuildingController? BuildingCollisionTarget { get => drag.target; set => drag.target = value; }

    /// <summary>What happens to the matches of this manager's world.</summary>
    public MatchEvents matchEvents => MatchEvents.Of(world);

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        world.StepStarting += commands.StartStep;
        BuildingCollisionTarget = null;
        linesOfGameplayEnvironment = new List<LineProperties>();
        buildingsOfGameplayEnvironment = new List<BuildingController>();
        LevelManager.Instance.level = PlayerPrefs.GetInt(LevelKey);
        LevelManager.Instance.furthestLevel = LevelManager.Instance.level;
    }

    protected override void Start() => flow.StartGame();

    protected override void Update()
    {
        drag.TrackPointer();
        if (LevelManager.Instance.gameState != GameState.Gameplay)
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

    /// <summary>What the ring of <paramref name="building"/> shows of the pointer's hover now.</summary>
    internal TowerHover.Look HoverShown(BuildingController building) => hover.Shown(building);

    /// <summary>A release on <paramref name="target"/> would now lay the line of the drag from <paramref name="origin"/>.</summary>
    internal bool Reaches(BuildingController origin, BuildingController target) => hover.Reaches(origin, target);

    /// <summary>The game manager's handler for the application going to the background (true) or back (false).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            flow.Backgrounded();
    }

    protected override void OnApplicationQuit() => flow.Quit();

    protected override void OnDestroy() => world.StepStarting -= commands.StartStep;

    // ---- the match --------------------------------------------------------------------------------

    /// <summary>Stores level and coins.</summary>
    public void SetUpExit() => MatchFlow.SetUpExit();

    /// <summary>Stores the raised level with the reward of the win, which NEXT or the ad settles.</summary>
    public void SaveWin(int bonus) => MatchFlow.SaveWin(bonus);

    /// <summary>Adds the taken reward to the coins and stores both in one save, so it is never given twice.</summary>
    public void TakeBonus(long coins) => MatchFlow.TakeBonus(coins);

    /// <summary>Freezes the stickmen and hides the building labels.</summary>
    public void PauseGamePlay() => flow.Pause();

    /// <summary>Sets Gameplay, sends every stickman on from where it stands and shows the labels again.</summary>
    public void ContinueGameplay() => flow.Continue();

    /// <summary>Clears the play field and resets the buildings to the level's initial set-up.</summary>
    public void ReloadGamePlay() => flow.Reload();

    // ---- the player's drag ------------------------------------------------------------------------

    /// <summary>The path line of a drag in progress was removed: the drag ends with nothing to lay.</summary>
    internal void EndDragOnLostPathLine() => playerDrag.EndOnLostPathLine();

    /// <summary>Moves the finger trail under the finger, over the ground only, at its own height.</summary>
    public void MoveFingerTrail() => playerDrag.MoveFingerTrail();

    /// <summary>The preview of the path: markers under the finger or on the target, colour, line and its box.</summary>
    public void DrawLinePath() => preview.Draw();

    // ---- lines ------------------------------------------------------------------------------------

    /// <summary>The player's path line, made when a drag starts on one of the player's buildings.</summary>
    public LineProperties? CreateLine(BuildingController building) => lines.CreatePathLine(building);

    /// <summary>Two or more live registered lines bear the name.</summary>
    public bool CheckIfLineExist(string lineName) => lines.CheckIfLineExist(lineName);

    /// <summary>Registers a set-up line; a line without both buildings is not registered.</summary>
    public void AddLineToListAllLines(LineProperties line) => lines.Add(line);

    /// <summary>Finds the first live registered line running the other way; on true it is left in the shared holder.</summary>
    public bool CheckLineToChangeDirection(LineProperties line) => lines.CheckLineToChangeDirection(line);

    /// <summary>Recomputes the busy and attached flags of the line's buildings as they stand once the line is gone.</summary>
    public void CheckBusyOfBuilding(LineProperties line) => lines.CheckBusyOfBuilding(line);

    /// <summary>Removes one line: a cut (<paramref name="clearingField"/> false) or the clearing of the field (true).</summary>
    public void RemoveLineProperties(LineProperties line, bool clearingField) => lines.Remove(line, clearingField);

    /// <summary>Removes every line a building sends (its conquest), stretching their reverse lines back to full length.</summary>
    public void RemoveAllLinesOfBuilding(BuildingController building) => lines.RemoveAllOf(building);

    /// <summary>Clears the field of every line of <paramref name="level"/>.</summary>
    public void RemoveLinesOf(LevelGamePlay level) => lines.RemoveLinesOf(level);

    /// <summary>Drops a laid line that lies across an obstacle; a path line is left alone.</summary>
    public void DropLineOnObstacle(LineProperties line) => lines.DropOnObstacle(line);

    /// <summary>A live registered line runs from <paramref name="origin"/> to <paramref name="target"/>.</summary>
    public bool SendsLineTo(BuildingController origin, BuildingController target) => lines.SendsLineTo(origin, target);

    // ---- opponents --------------------------------------------------------------------------------

    /// <summary>Every other active building is a candidate: the player's, other opponents', neutral ones and the building's own faction.</summary>
    public List<BuildingController> FindFreeBuildingsToCreateLines(BuildingController build) => opponents.FindCandidates(build);

    /// <summary>The index in <paramref name="build"/>'s candidates of its target, -1 when none is left.</summary>
    public int RandomAndCheckForAI(BuildingController build) => opponents.Choose(build);

    /// <summary>Keeps the candidates <paramref name="build"/> can see, has one chosen and lays a line of its faction to it.</summary>
    public void CreateOpponentLine(BuildingController build) => opponents.Create(build);

    // ---- stickmen ---------------------------------------------------------------------------------

    /// <summary>The template of a style, or null outside the eight.</summary>
    public Template? InstantiateNewStickman(StickmanStyle style) => StickmanStyles.TemplateOf(stickmanControllers, style);

    /// <summary>One of the eight styles, uniformly.</summary>
    public StickmanStyle RandomStickmanForOpponent() => StickmanStyles.Random();

    /// <summary>Draws each opponent's style for the match: independent draws, repeats allowed.</summary>

    /// <summary>Dresses the stickman's body parts in <paramref name="mat"/> where its style's table says so.</summary>
    public void ChangeMaterialOfStickman(StickmanController stick, StickmanStyle stickmanStyle, Material mat) => StickmanStyles.Dress(stick, stickmanStyle, mat);

    // ---- buildings and powers ---------------------------------------------------------------------

    /// <summary>Gives the building its faction's material; a value outside the factions leaves it unchanged.</summary>
    public void ChangeMaterialOfBuilding(BuildingController build, Type type) => BuildingPaint.Give(build, FactionMaterial(type));

    /// <summary>Recolours a building that changed hands: only the faction slot of its roof and blocks changes.</summary>
    public void ChangeMaterialBuildingWhenToWin(Material materialOriginBuilding, BuildingController targetBuilding, Type typeStartBuilding) =>
        BuildingPaint.Recolour(materialOriginBuilding, targetBuilding, typeStartBuilding);

    /// <summary>A power has landed on a building (for its look and sound).</summary>
    public event Action<Power, BuildingController>? PowerLanded;

    internal void OnPowerLanded(Power power, BuildingController building) => PowerLanded?.Invoke(power, building);

    /// <summary>Not neutral, and never the player's last building.</summary>
    public bool QualifiesForPower(BuildingController? building) => PowerTargets.NotNeutralNorPlayersLast(this, building);

    /// <summary>Some building of the level qualifies for <paramref name="power"/>, so it would land.</summary>
    public bool HasPowerTarget(Power power = Power.FireBall) => powers.HasTarget(PowerKinds.Of(power));

    /// <summary>Sets <paramref name="power"/> off on a drawn building that qualifies; nothing when none does.</summary>
    public void CastPower(Power power) => commands.Give(MatchCommand.Cast(commands.LocalFaction, commands.Now, power));

    public void SelectTowerFireBall() => CastPower(Power.FireBall);

    public void SelectTowerFreeze() => CastPower(Power.Freeze);

    /// <summary>The fire ball on <paramref name="building"/>: neutral colours, then its lines gone.</summary>
    public void EventFireBall(BuildingController building) => powers.Strike(PowerKinds.Of(Power.FireBall), building, -1);
}

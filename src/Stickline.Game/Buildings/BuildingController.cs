using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// A tower: its owner, life, capacity for lines, stacked blocks, colours and label. This is the
/// building's record and its frame; the work is done by the parts it owns, each called from here in a
/// fixed order: <see cref="BuildingLabel"/>, <see cref="MatchSetUp"/>, <see cref="BlockStack"/>,
/// <see cref="BuildingGrowth"/>, <see cref="OpponentBrain"/>, <see cref="TargetHighlight"/> and
/// <see cref="TowerPowers"/>. A tower's kind and what it means are in <see cref="TowerKinds"/>.
/// </summary>
public sealed class BuildingController : Component
{
    /// <inheritdoc cref="BlockStack.MaxBlocks"/>
    public const int MaxBlocks = BlockStack.MaxBlocks;
    public const int IndicatorCount = BuildingLabel.IndicatorCount;

    // ---- the record that the level, the lines, the stickmen and the drag share ---------------------
    public BuildingStyle buildingStyle;
    public List<BlockBuilding> blocks = new();
    public List<GameObject> indicators = new();
    public FactionType type;
    public BuildType buildType;
    public StickmanStyle stickmanType;
    public int maxLife;
    public int numberOfLinesSupported;
    public float cloneRateTime;
    public float life;
    public float numberOfBlocks;
    public ClampName? clampNameForBuilding;
    public DrawPath? drawPathForBuilding;
    public List<LineProperties> createdLines = new();
    public Material? MaterialOfBuilding;
    public Transform? HighlightSprite;
    public Transform? TargetSprite;
    public Template? block;
    public BlockBuilding? blockOrigin;
    public BlockBuilding? RoofBuilding;
    public int numberOfCreatedLines;
    public AiOpponentDifficulty buildingDifficulty;
    /// <summary>The tower sends lines: it does not grow while it does (unless its kind's rules say so).</summary>
    public bool sendsLines;
    /// <summary>A line of another tower runs to this one: it does not grow while one does.</summary>
    public bool receivesLines;
    // The path being drawn from this building, as the drag state has it; at rest when no drag starts here.
    /// <summary>No rectangle bar lies across the path drawn from here (true when no drag starts here).</summary>
    public bool clearOfBars => DragFromHere is not { } d || d.barClear;
    /// <summary>A drag starts here and its path meets nothing in its way.</summary>
    public bool drawsClearPath => DragFromHere is { } d && d.path == DragState.PathCheck.Clear;
    public IReadOnlyList<BuildingController> listBuildingCollisionLine => DragFromHere is { } d ? d.crossed : Array.Empty<BuildingController>();

    /// <summary>The match this tower belongs to, taken as it wakes in its level; its parts reach the match through it.</summary>
    public GameManager? match;

    /// <summary>The tower's match: its own, or its world's before it has woken (while its level is built).</summary>
    internal GameManager Match => match ?? GameManager.Of(world);

    private DragState? DragFromHere => GameManager.OfOrNull(world)?.drag is { } d && d.From(this) ? d : null;

    // ---- state that one part owns, readable and writable here under its own name -------------------
    public float rateTime { get => growth.rateTime; set => growth.rateTime = value; }
    public float aiTime { get => opponent.aiTime; set => opponent.aiTime = value; }
    public bool aiOneTime { get => opponent.aiOneTime; set => opponent.aiOneTime = value; }
    public bool aiStopCreateLines { get => opponent.aiStopCreateLines; set => opponent.aiStopCreateLines = value; }
    public List<BuildingController> freeBuildings { get => opponent.freeBuildings; set => opponent.freeBuildings = value; }
    public LineProperties? lineClone { get => opponent.lineClone; set => opponent.lineClone = value; }
    public GameObject[] allBuildings { get => opponent.allBuildings; set => opponent.allBuildings = value; }
    public FactionType typeBuildingTemp { get => setUp.faction; set => setUp.faction = value; }
    public float lifeBuildingTemp { get => setUp.life; set => setUp.life = value; }
    public Material? materialBuildingTemp { get => setUp.material; set => setUp.material = value; }
    public Transform? _highlightSprite { get => target.snapPoint; set => target.snapPoint = value; }
    public bool isFreeze { get => powers.isFreeze; set => powers.isFreeze = value; }

    private readonly BuildingLabel label;
    private readonly MatchSetUp setUp;
    private readonly BlockStack stack;
    private readonly BuildingGrowth growth;
    private readonly OpponentBrain opponent;
    private readonly TargetHighlight target;
    private readonly TowerPowers powers;

    public BuildingController()
    {
        label = new BuildingLabel(this);
        setUp = new MatchSetUp(this);
        stack = new BlockStack(this);
        growth = new BuildingGrowth(this);
        opponent = new OpponentBrain(this);
        target = new TargetHighlight(this);
        powers = new TowerPowers(this);
    }

    protected override void Awake()
    {
        label.FitCanvas();
        match = GameManager.Of(world);
        BuildingPaint.Give(this, match.assets.FactionMaterial(type));
        setUp.Take();
        sendsLines = false;
        receivesLines = false;
        target.TakeSnapPoint();
    }

    protected override void Start() => SetUpBuildingForMatch();

    protected override void Update()
    {
        label.ShowLineSlots();
        if (LevelManager.Of(world).gameState != GameState.Gameplay)
            return;
        growth.Step();
        label.Refresh();
        if (drawPathForBuilding is not null)
            drawPathForBuilding.enabled = type == Match.commands.LocalFaction;
        if (Match.commands.PlayedByComputer(type))
            opponent.Step();
    }

    // The first step of a contact counts as a step in contact, so a target is taken without a frame's delay.
    protected override void OnTriggerEnter(Collider other) => target.Stay(other);

    protected override void OnTriggerStay(Collider other) => target.Stay(other);

    protected override void OnTriggerExit(Collider other) => target.Exit(other);

    /// <inheritdoc cref="MatchSetUp.SetUpForMatch"/>
    public void SetUpBuildingForMatch() => setUp.SetUpForMatch();

    /// <inheritdoc cref="MatchSetUp.PutBack"/>
    public void SetUpForBuildingWhenStartGame(BuildingController building, FactionType typeBuilding, float lifeBuilding, Material? materialBuilding) =>
        setUp.PutBack(building, typeBuilding, lifeBuilding, materialBuilding);

    /// <inheritdoc cref="BlockStack.Build"/>
    public void InitBuildingsWithBlocks(BuildingController build, BuildingStyle style, Material? mat) => stack.Build(build, style, mat);

    /// <inheritdoc cref="BlockStack.Add"/>
    public void CloneBuildingBlock(BlockBuilding parent, BlockBuilding? roof, Material? materialBuilding, BuildingStyle style) =>
        stack.Add(parent, roof, materialBuilding, style);

    /// <inheritdoc cref="BlockStack.RemoveTop"/>
    public void RemoveBuildingBlock(BuildingController build) => BlockStack.RemoveTop(build);

    /// <inheritdoc cref="BlockStack.BlocksFor"/>
    public static float BlocksFor(float life) => BlockStack.BlocksFor(life);

    /// <inheritdoc cref="BlockStack.SetSlots"/>
    public static void SetSlots(MeshRenderer? mesh, BuildingStyle style, Material? faction, Material? black) =>
        BlockStack.SetSlots(mesh, style, faction, black);

    /// <inheritdoc cref="BlockStack.FactionSlot"/>
    public static int FactionSlot(BuildingStyle style) => BlockStack.FactionSlot(style);

    /// <inheritdoc cref="OpponentBrain.Decide"/>
    public void OpponentAIController() => opponent.Decide();

    /// <inheritdoc cref="TowerPowers.Fireball"/>
    public void TowerFireball() => powers.Fireball();

    /// <summary>Lets the building's lines and its opponent start afresh after a conquest.</summary>
    public void ResetBuilding()
    {
        aiStopCreateLines = false;
        numberOfCreatedLines = 0;
    }
}

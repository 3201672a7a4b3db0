using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

/// <summary>
/// A tower: its owner, life, capacity for lines, stacked blocks, colours and label. It grows while it
/// neither sends nor receives a line, and its stack and label follow its life.
/// </summary>
public sealed partial class BuildingController : Component
{
    public const float BlockLife = 6f;
    /// <summary>The stack stops here, above the highest maximum life's 167 blocks: no life, however large, builds a tower without end.</summary>
    public const int MaxBlocks = 170;

    public BuildingStyle buildingStyle;
    public List<BlockBuilding> blocks = new();
    public List<GameObject> indicators = new();
    public FactionType type;
    public BuildType buildType;
    public StickManStyle stickManType;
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
    public List<BuildingController> freeBuildings = new();
    public List<BuildingController> busyBuildings = new();
    public AiOpponentDifficulty buildingDificulty;
    public Transform? _highlightSprite;
    public float rateTime;
    public float aiTime;
    public bool aiOneTime;
    public bool aiStopCreateLines;
    public bool isCheckBusyOfBuilding;
    public bool isCheckAttached;
    public bool stopLifeIncreasing;
    public LineProperties? lineClone;
    public GameObject[] allBuildings = Array.Empty<GameObject>();
    public FactionType typeBuildingTemp;
    public float lifeBuildingTemp;
    public Material? materialBuildingTemp;
    public bool isCheckCollisionWithRectangleBar;
    public bool isCheckMaterial;
    public bool isCheckTarget;
    public List<BuildingController> listBuilingCollisonLine = new();
    public bool isFreeze;

    protected override void Awake()
    {
        var scaler = clampNameForBuilding?.canvasBuilding?.gameObject.GetComponent<CanvasScaler>();
        if (scaler is not null)
        {
            scaler.referenceResolution = new System.Numerics.Vector2(1125, 2436);
            scaler.matchWidthOrHeight = 1f;
        }
        GameManager.Instance.ChangeMaterialOfBuilding(this, type);
        typeBuildingTemp = type;
        lifeBuildingTemp = life;
        materialBuildingTemp = MaterialOfBuilding;
        isCheckBusyOfBuilding = false;
        isCheckAttached = false;
        isCheckCollisionWithRectangleBar = true;
        isCheckMaterial = false;
        isCheckTarget = true;
        listBuilingCollisonLine = new List<BuildingController>();
        _highlightSprite = transform.childCount > 0 ? transform.GetChild(0) : null;
    }

    protected override void Start() => SetUpBuildingForMatch();

    /// <summary>The match set-up: back to the level's owner, life and colour, label shown, stack rebuilt. Acts only in Gameplay.</summary>
    public void SetUpBuildingForMatch()
    {
        if (LevelManager.Instance.gameState != GameState.Gameplay)
            return;
        SetUpForBuildingWhenStartGame(this, typeBuildingTemp, lifeBuildingTemp, materialBuildingTemp);
        clampNameForBuilding?.canvasBuilding?.gameObject.SetActive(true);
        stickManType = GameManager.Instance.ChooseStickManForLine(type);
        InitBuildingsWithBlocks(this, buildingStyle, MaterialOfBuilding);
    }

    /// <summary>Puts a building back into a faction, life and colour, and clears its lines and blocks.</summary>
    public void SetUpForBuildingWhenStartGame(BuildingController building, FactionType typeBuilding, float lifeBuilding, Material? materialBuilding)
    {
        if (typeBuilding == FactionType.Player)
            GameManager.Instance.amountTowerPlayerNow++;
        building.numberOfCreatedLines = 0;
        building.createdLines.Clear();
        building.freeBuildings.Clear();
        building.MaterialOfBuilding = materialBuilding;
        building.life = lifeBuilding;
        building.type = typeBuilding;
        building.aiOneTime = false;
        building.isCheckBusyOfBuilding = false;
        building.isCheckAttached = false;
        building.clampNameForBuilding?.canvasBuilding?.gameObject.SetActive(false);
        for (var i = building.blocks.Count - 1; i >= 0; i--)
        {
            if (i > 0)
                GameObject.Destroy(building.blocks[i].gameObject);
            building.blocks.RemoveAt(i);
        }
        building.numberOfBlocks = 0;
        building.gameObject.KillTweens();
    }

    /// <summary>Builds the block stack for the current life: life / 6 rounded up, at least one block.</summary>
    public void InitBuildingsWithBlocks(BuildingController build, BuildingStyle style, Material? mat)
    {
        var n = BlocksFor(build.life);
        if (build.blocks.Count == 0 && build.blockOrigin is not null)
        {
            build.blocks.Add(build.blockOrigin);
            build.clampNameForBuilding?.SetUpTextForBuilding();
        }
        var black = GameManager.Instance.blackBuilding;
        SetSlots(build.blockOrigin?.meshBlock, build.buildingStyle, mat, black);
        SetSlots(build.RoofBuilding?.meshBlock, build.buildingStyle, mat, black);
        if (build.RoofBuilding is not null && build.blockOrigin is not null)
            build.RoofBuilding.transform.position = build.blockOrigin.transform.position;
        var i = 1;
        while (n >= build.blocks.Count && n > i)
        {
            CloneBuildingBlock(build.blocks[^1], build.RoofBuilding, mat, style);
            i++;
        }
    }

    /// <summary>Life divided by 6, rounded up, at most <see cref="MaxBlocks"/>.</summary>
    public static float BlocksFor(float life)
    {
        var n = MathF.Min(life / BlockLife, MaxBlocks);
        return n > MathF.Truncate(n) ? MathF.Truncate(n) + 1 : n;
    }

    /// <summary>Adds one block on top of <paramref name="parent"/> and moves the roof onto it.</summary>
    public void CloneBuildingBlock(BlockBuilding parent, BlockBuilding? roof, Material? materialBuilding, BuildingStyle style)
    {
        if (block is null || parent.nextPointBlock is null)
            return;
        var go = world.Instantiate(block, parent.nextPointBlock);
        var newBlock = go.GetComponent<BlockBuilding>()!;
        var black = GameManager.Instance.blackBuilding;
        SetSlots(newBlock.meshBlock, style, materialBuilding, black);
        SetSlots(roof?.meshBlock, style, materialBuilding, black);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localScale = parent.nextPointBlock.localScale;
        if (roof is not null)
            roof.transform.position = go.transform.position;
        blocks.Add(newBlock);
    }

    /// <summary>Removes the top block and moves the roof down onto the one below.</summary>
    public void RemoveBuildingBlock(BuildingController build)
    {
        if (build.blocks.Count == 0)
            return;
        GameObject.Destroy(build.blocks[^1].gameObject);
        build.blocks.RemoveAt(build.blocks.Count - 1);
        if (build.RoofBuilding is not null && build.blocks.Count > 0)
            build.RoofBuilding.transform.position = build.blocks[^1].transform.position;
    }

    /// <summary>Lets the building's lines and its opponent start afresh after a conquest.</summary>
    public void ResetBuilding()
    {
        aiStopCreateLines = false;
        numberOfCreatedLines = 0;
    }

    /// <summary>A circle wears its faction colour in slot 0; every other shape in slot 1, with black in the other.</summary>
    public static void SetSlots(MeshRenderer? mesh, BuildingStyle style, Material? faction, Material? black)
    {
        if (mesh is null || faction is null || black is null)
            return;
        mesh.materials = style == BuildingStyle.Circle ? new[] { faction, black } : new[] { black, faction };
    }

    /// <summary>The index of the faction slot for a shape.</summary>
    public static int FactionSlot(BuildingStyle style) => style == BuildingStyle.Circle ? 0 : 1;
}

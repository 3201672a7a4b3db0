using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The game manager's registry of templates, materials, scene roots and lists through
/// which almost every rule reaches the scene, and the game's shared enumerations.
/// </summary>
public abstract class ManagerObject : Component
{
    public enum GameState
    {
        Menu = 0,
        Gameplay = 1,
        Win = 2,
        Lose = 3,
        Tutorial = 4,
        Pause = 5,
    }

    /// <summary>Faction of a building or stickman.</summary>
    public enum Type
    {
        Player = 0,
        OpponentRed = 1,
        OpponentGreen = 2,
        OpponentYellow = 3,
        OpponentPurple = 4,
        Neutral = 5,
    }

    public enum BuildType
    {
        Simple = 0,
        Shield = 1,
        Sword = 2,
    }

    public enum BuildingStyle
    {
        Square = 0,
        Circle = 1,
        Triangle = 2,
        Pentagon = 3,
        Hexagon = 4,
    }

    public enum AiOpponentDifficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    /// <summary>Life values at which a building's line capacity rises.</summary>
    public enum LevelBuilding
    {
        level1 = 0,
        level2 = 15,
        level3 = 40,
    }

    public enum StickmanStyle
    {
        unset = -1,
        Stickman_American_footbal = 0,
        Stickman_Ballerin = 1,
        Stickman_Football = 2,
        Stickman_Football_7 = 3,
        Stickman_Hockey = 4,
        Stickman_Referee_01 = 5,
        Stickman_Referee_02 = 6,
        Stickman_sumoist = 7,
    }

    // Per-faction slots, indexed by the faction; the named properties below are views onto them.
    private readonly Material?[] buildingMaterials = new Material?[Factions.Count];
    private readonly Template?[] opponentLines = new Template?[Factions.Count];
    private readonly StickmanStyle[] factionStyles = new StickmanStyle[Factions.Count];

    // ---- registry (set by the scene unless noted) -------------------------------------------------
    public Template? linePrefab;
    public Transform? PoolObjectCharacter;
    public Transform? fingerTrail;
    public Material? blueMaterial;
    public Material? redMaterial;
    /// <summary>The path preview's look while a release would have nothing to lay to.</summary>
    public Material? neutralPathMaterial;
    public Material? movingLinePath;
    public Material? blueBuilding { get => buildingMaterials[(int)Type.Player]; set => buildingMaterials[(int)Type.Player] = value; }
    public Material? pinkBuilding { get => buildingMaterials[(int)Type.OpponentRed]; set => buildingMaterials[(int)Type.OpponentRed] = value; }
    public Material? greenBuilding { get => buildingMaterials[(int)Type.OpponentGreen]; set => buildingMaterials[(int)Type.OpponentGreen] = value; }
    public Material? yellowBuilding { get => buildingMaterials[(int)Type.OpponentYellow]; set => buildingMaterials[(int)Type.OpponentYellow] = value; }
    public Material? purpleBuilding { get => buildingMaterials[(int)Type.OpponentPurple]; set => buildingMaterials[(int)Type.OpponentPurple] = value; }
    public Material? neutralBuilding { get => buildingMaterials[(int)Type.Neutral]; set => buildingMaterials[(int)Type.Neutral] = value; }
    public Material? blackBuilding;
    public List<Template> stickmanControllers = new();
    public Transform? gameplayEnvironment;
    public EnvironmentMap? environmentMap;
    public Transform? effectWin;
    public LevelGamePlay? levelGame;
    public LevelGamePlay? levelGameTemp;
    public StickmanStyle stickmanForPlayer { get => factionStyles[(int)Type.Player]; set => factionStyles[(int)Type.Player] = value; }
    public StickmanStyle stickmanForOpponentRed { get => factionStyles[(int)Type.OpponentRed]; set => factionStyles[(int)Type.OpponentRed] = value; }
    public StickmanStyle stickmanForOpponentGreen { get => factionStyles[(int)Type.OpponentGreen]; set => factionStyles[(int)Type.OpponentGreen] = value; }
    public StickmanStyle stickmanForOpponentYellow { get => factionStyles[(int)Type.OpponentYellow]; set => factionStyles[(int)Type.OpponentYellow] = value; }
    public StickmanStyle stickmanForOpponentPurple { get => factionStyles[(int)Type.OpponentPurple]; set => factionStyles[(int)Type.OpponentPurple] = value; }
    public float stickmanSpeed = 3f;
    public float sizeOfLine = 0.25f;
    public Template? lineRedPrefab { get => opponentLines[(int)Type.OpponentRed]; set => opponentLines[(int)Type.OpponentRed] = value; }
    public Template? lineGreenPrefab { get => opponentLines[(int)Type.OpponentGreen]; set => opponentLines[(int)Type.OpponentGreen] = value; }
    public Template? lineYellowPrefab { get => opponentLines[(int)Type.OpponentYellow]; set => opponentLines[(int)Type.OpponentYellow] = value; }
    public Template? linePurplePrefab { get => opponentLines[(int)Type.OpponentPurple]; set => opponentLines[(int)Type.OpponentPurple] = value; }
    /// <summary>The tower the player's drag starts from (a view onto the manager's drag state).</summary>
    public abstract BuildingController? currentSelectedBuilding { get; set; }

    /// <summary>The path line of the player's drag (a view onto the manager's drag state).</summary>
    public abstract LineProperties? currentPathLine { get; set; }
    /// <summary>The drag's finger is inside its target (a view onto the manager's drag state).</summary>
    public abstract bool fingerOnTarget { get; set; }

    /// <summary>The tower the drag's path snapped to (a view onto the manager's drag state).</summary>
    public abstract BuildingController? BuildingCollisionTarget { get; set; }
    public LayerMask LayerMaskGround;
    public LayerMask layerMaskBuilding;
    public List<LineProperties> linesOfGameplayEnvironment = new();
    public List<BuildingController> buildingsOfGameplayEnvironment = new();

    /// <summary>The computer plays the faction.</summary>
    public static bool IsOpponent(Type t) => Factions.Of(t)?.opponent ?? false;

    /// <summary>The building material of a faction; null for a value outside the table.</summary>
    public Material? FactionMaterial(Type type) => Factions.Known(type) ? buildingMaterials[(int)type] : null;

    public void SetFactionMaterial(Type type, Material? material) => buildingMaterials[(int)type] = material;

    /// <summary>The line template of an opponent faction, or null.</summary>
    public Template? OpponentLineTemplate(Type type) => IsOpponent(type) ? opponentLines[(int)type] : null;

    public void SetOpponentLineTemplate(Type type, Template? template) => opponentLines[(int)type] = template;

    /// <summary>The style a faction's stickmen wear; unset for a faction without stickmen.</summary>
    public StickmanStyle ChooseStickmanForLine(Type faction) =>
        Factions.Of(faction)?.hasStickmen == true ? factionStyles[(int)faction] : StickmanStyle.unset;

    public void SetFactionStyle(Type type, StickmanStyle style) => factionStyles[(int)type] = style;
}

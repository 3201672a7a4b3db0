using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Root of the game manager chain: the registry of templates, materials, scene roots and lists through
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

    public enum StickManStyle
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

    // ---- registry (set by the scene unless noted) -------------------------------------------------
    public Template? linePrefab;
    public Transform? PoolObjectCharacter;
    public Transform? fingerTrail;
    public Material? blueMaterial;
    public Material? redMaterial;
    public Material? movingLinePath;
    public Material? transparentMaterial;
    public Material? blueBuilding;
    public Material? pinkBuilding;
    public Material? greenBuilding;
    public Material? yellowBuilding;
    public Material? pupleBuilding;
    public Material? neutralBuilding;
    public Material? blackBuilding;
    public List<Template> stickmanControllers = new();
    public Transform? gameplayEnvironment;
    public environmentMap? environmentMap;
    public Transform? efectWin;
    public LevelGamePlay? levelGame;
    public LevelGamePlay? levelGameTemp;
    public LayerMask layerBuilding;
    public StickManStyle stickManForPlayer;
    public StickManStyle stickManForOpponentRed;
    public StickManStyle stickManForOpponentGreen;
    public StickManStyle stickManForOpponentYellow;
    public StickManStyle stickManForOpponentPurple;
    public float speedStickMan = 3f;
    public float sizeOfLine = 0.25f;
    public Template? lineBluePrefab;
    public Template? lineRedPrefab;
    public Template? lineGreenPrefab;
    public Template? lineYellowPrefab;
    public Template? linePurplePrefab;
    public BuildingController? currentSelectedBuilding;
    public LineProperties? currentPathLine;
    public bool isCheckInsideBuilding;
    public BuildingController? BuildingCollisionTarget;
    public LayerMask LayerMaskGround;
    public LayerMask layerMaskBuilding;
    public LayerMask layerMaskRectangBar;
    public List<LineProperties> lineOfGamePlayEnvironment = new();
    public List<BuildingController> buildingOfGamePlayeEnvironment = new();

    /// <summary>An opponent is a faction from <see cref="Type.OpponentRed"/> to <see cref="Type.OpponentPurple"/>.</summary>
    public static bool IsOpponent(Type t) => t >= Type.OpponentRed && t <= Type.OpponentPurple;
}

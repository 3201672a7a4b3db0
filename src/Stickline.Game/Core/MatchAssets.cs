using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The match's read-only assets, in one place: the templates it instantiates, the materials it draws with
/// and the layers its rays and overlaps look at. The scene fills them in once when it is built; nothing in
/// a match changes them.
/// </summary>
public sealed class MatchAssets
{
    // Per-faction slots, indexed by the faction; the named properties below are views onto them.
    private readonly Material?[] buildingMaterials = new Material?[Factions.Count];
    private readonly Template?[] opponentLines = new Template?[Factions.Count];

    /// <summary>The player's path line, which becomes the laid line.</summary>
    public Template? linePrefab;
    public Template? lineRedPrefab { get => opponentLines[(int)FactionType.OpponentRed]; set => opponentLines[(int)FactionType.OpponentRed] = value; }
    public Template? lineGreenPrefab { get => opponentLines[(int)FactionType.OpponentGreen]; set => opponentLines[(int)FactionType.OpponentGreen] = value; }
    public Template? lineYellowPrefab { get => opponentLines[(int)FactionType.OpponentYellow]; set => opponentLines[(int)FactionType.OpponentYellow] = value; }
    public Template? linePurplePrefab { get => opponentLines[(int)FactionType.OpponentPurple]; set => opponentLines[(int)FactionType.OpponentPurple] = value; }
    /// <summary>The eight stickman styles' templates.</summary>
    public List<Template> stickmanControllers = new();

    public Material? blueMaterial;
    public Material? redMaterial;
    /// <summary>The path preview's look while a release would have nothing to lay to.</summary>
    public Material? neutralPathMaterial;
    public Material? movingLinePath;
    public Material? blueBuilding { get => buildingMaterials[(int)FactionType.Player]; set => buildingMaterials[(int)FactionType.Player] = value; }
    public Material? pinkBuilding { get => buildingMaterials[(int)FactionType.OpponentRed]; set => buildingMaterials[(int)FactionType.OpponentRed] = value; }
    public Material? greenBuilding { get => buildingMaterials[(int)FactionType.OpponentGreen]; set => buildingMaterials[(int)FactionType.OpponentGreen] = value; }
    public Material? yellowBuilding { get => buildingMaterials[(int)FactionType.OpponentYellow]; set => buildingMaterials[(int)FactionType.OpponentYellow] = value; }
    public Material? purpleBuilding { get => buildingMaterials[(int)FactionType.OpponentPurple]; set => buildingMaterials[(int)FactionType.OpponentPurple] = value; }
    public Material? neutralBuilding { get => buildingMaterials[(int)FactionType.Neutral]; set => buildingMaterials[(int)FactionType.Neutral] = value; }
    public Material? blackBuilding;

    public LayerMask LayerMaskGround;
    public LayerMask layerMaskBuilding;

    /// <summary>The building material of a faction; null for a value outside the table.</summary>
    public Material? FactionMaterial(FactionType type) => Factions.Known(type) ? buildingMaterials[(int)type] : null;

    public void SetFactionMaterial(FactionType type, Material? material) => buildingMaterials[(int)type] = material;

    /// <summary>The line template of an opponent faction, or null.</summary>
    public Template? OpponentLineTemplate(FactionType type) => IsOpponent(type) ? opponentLines[(int)type] : null;

    public void SetOpponentLineTemplate(FactionType type, Template? template) => opponentLines[(int)type] = template;
}

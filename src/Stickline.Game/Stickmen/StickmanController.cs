using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The stickman inside its wrapper: strength, faction and walk, the animation, the contact box, the
/// body parts that wear the faction colour, and the props of the tower kinds.
/// </summary>
public sealed partial class StickmanController : Component
{
    public float hp;
    public FactionType type;
    public StickmanStyle stickmanStyle;
    public BuildingController? startPoint;
    public BuildingController? targetPoint;
    public LineProperties? lineParent;
    public Animator? animStickman;
    public BoxCollider? boxStickman;
    public List<MeshRenderer> divisionOfStickman = new();
    /// <summary>Each tower kind's prop, in the order of <see cref="TowerKinds.All"/>; none for a kind that carries nothing.</summary>
    public readonly Transform?[] props = new Transform?[TowerKinds.All.Length];
    public Sequence? sequence;
    /// <summary>Walking and not yet spent: it can still arrive or meet a stickman coming the other way.</summary>
    public bool isOnItsWay;
    /// <summary>Lost a fight: lies where it fell until it goes back to the pool, whatever resumes the match.</summary>
    public bool hasFallen;
    /// <summary>How long the whole walk from its origin to its target takes, in seconds.</summary>
    public float walkSeconds;

    /// <summary>The wrapper: the object that is pooled, moved and turned.</summary>
    public GameObject Wrapper => transform.parent?.gameObject ?? gameObject;

    public Transform? PropOf(BuildType kind) => props[TowerKinds.IndexOf(kind)];
}

/// <summary>The outer object of a stickman: what the pool holds and the line parents.</summary>
public sealed class ParentOfStickman : Component
{
    public StickmanController? stickman;
}

using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The stickman inside its wrapper: strength, faction and walk, the animation, the contact box, the
/// body parts that wear the faction colour, and the shield and weapon props.
/// </summary>
public sealed partial class StickmanController : Component
{
    public float hp;
    public BuildType buildTypeOfStickman;
    public FactionType type;
    public StickManStyle stickManStyle;
    public FactionType typeFaction;
    public BuildingController? startPoint;
    public BuildingController? targetPoint;
    public LineProperties? lineParent;
    public Animator? animStickman;
    public BoxCollider? boxStickman;
    public List<MeshRenderer> divisionOfStickMan = new();
    public Transform? shield;
    public Transform? weapon;
    public Sequence? sequence;
    public bool isCheckCollisionWithStickman;
    /// <summary>Lost a fight: lies where it fell until it goes back to the pool, whatever resumes the match.</summary>
    public bool hasFallen;
    public float T;

    /// <summary>The wrapper: the object that is pooled, moved and turned.</summary>
    public GameObject Wrapper => transform.parent?.gameObject ?? gameObject;
}

/// <summary>The outer object of a stickman: what the pool holds and the line parents.</summary>
public sealed class ParentOfStickMan : Component
{
    public StickmanController? stickman;
}

using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

public sealed partial class StickmanController
{
    /// <summary>Counts releases, so a wait begun in an earlier life never acts on a later one.</summary>
    public int releaseCount;

    /// <summary>
    /// Its walk made and stopped, and not live: for every stickman created, never for a reused one. Every
    /// release, the first one too, then restarts that walk, so a pooled stickman makes nothing when sent.
    /// </summary>
    public void Init()
    {
        NewWalk(this, Wrapper.transform.position, 0);
        sequence!.Kill();
        isOnItsWay = false;
    }

    /// <summary>Starts the walk of a freshly released stickman.</summary>
    public void MoveStickman(StickmanController stickman)
    {
        if (stickman.boxStickman is not null)
            stickman.boxStickman.enabled = true;
        stickman.isOnItsWay = true;
        stickman.hasFallen = false;
        var line = stickman.lineParent;
        if (line?.lineOrigin is null || line.lineTarget is null || stickman.startPoint is null)
            return;
        var gm = line.match ?? GameManager.Of(world);
        stickman.walkSeconds = System.Numerics.Vector3.Distance(LineProperties.Point(line.lineOrigin), LineProperties.Point(line.lineTarget)) / gm.stickmanSpeed;
        if (stickman.startPoint.MaterialOfBuilding is { } mat)
            StickmanStyles.Dress(stickman, stickman.stickmanStyle, mat);
        stickman.WalkToTarget(stickman.walkSeconds);
    }

    /// <summary>(Re)starts the walk to the target's walk point, to last <paramref name="seconds"/>, with a sine ease in and out.</summary>
    public void WalkToTarget(float seconds)
    {
        sequence?.Kill();
        if (targetPoint is null)
            return;
        var to = LineProperties.Point(targetPoint);
        // The walk is one sequence of one move, made once per stickman and restarted on every release and
        // resume, so thousands of walks a minute make no garbage.
        if (walk is not null && sequence is not null && sequence.Steps.Count == 1 && sequence.Steps[0] == walk)
        {
            walk.Retarget(to, seconds);
            sequence.Restart();
            return;
        }
        NewWalk(this, to, seconds);
    }

    // Apart from the reuse above, so that only a new walk makes the completion's closure.
    private void NewWalk(StickmanController stickman, System.Numerics.Vector3 to, float seconds)
    {
        var wrapper = stickman.Wrapper;
        var seq = world.Tweens.Sequence(wrapper);
        stickman.sequence = seq;
        stickman.walk = world.Tweens.Move(wrapper.transform, to, seconds);
        stickman.walk.SetEase(Ease.InOutSine);
        seq.Append(stickman.walk);
        seq.OnComplete(() => stickman.lineParent?.ResetStickman(stickman));
    }

    /// <summary>The move of the current walk sequence.</summary>
    private MoveTween? walk;

    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelManager.Of(world).gameState != GameState.Gameplay)
            return;
        var tag = other.gameObject.tag;
        if (string.Equals(tag, Tags.Building, StringComparison.Ordinal))
            ArriveAt(other.gameObject);
        else if (string.Equals(tag, Tags.Stickman, StringComparison.Ordinal))
            Meet(other.gameObject.GetComponent<StickmanController>());
    }

    private static bool SameFaction(BuildingController a, BuildingController b) =>
        a.type == b.type && Factions.Of(a.type)?.hasStickmen == true;

    private void ArriveAt(GameObject touched)
    {
        var target = targetPoint;
        var origin = startPoint;
        if (target is not null && origin is not null && touched == target.gameObject && isOnItsWay)
        {
            isOnItsWay = false;
            if (SameFaction(origin, target))
            {
                if (target.life < target.maxLife && hp != 0)
                {
                    if (boxStickman is not null)
                        boxStickman.enabled = false;
                    target.life += hp;
                }
            }
            else
            {
                Damage(origin, target);
            }
        }
        if (MatchReferee.Of(world).scoringStarted)
        {
            MatchReferee.Of(world).Review();
            targetPoint?.clampNameForBuilding?.SetUpTextForBuilding();
        }
    }

    private void Damage(BuildingController origin, BuildingController target)
    {
        if (target.life > 0)
        {
            // A neutral tower takes 1 from anyone; an owned one as its kind takes the stickman's strength.
            hp = target.type == FactionType.Neutral ? 1 : TowerKinds.Of(target.buildType).Arriving(hp);
            target.life -= hp;
        }
        if (target.life > 0)
            return;
        var gm = lineParent?.match ?? GameManager.Of(world);
        if (origin.type == FactionType.Player)
            gm.amountTowerPlayerNow++;
        if (target.type == FactionType.Player)
            gm.amountTowerPlayerNow--;
        var before = target.type;
        target.type = origin.type;
        MatchEvents.Of(world).RaiseTowerChanged(target, before, target.type);
        target.MaterialOfBuilding = origin.MaterialOfBuilding;
        target.stickmanType = origin.stickmanType;
        if (origin.MaterialOfBuilding is not null)
            BuildingPaint.Recolour(origin.MaterialOfBuilding, target, origin.type);
        var r = Engine.Random.Range(0, 2);
        if (target.createdLines.Count > 0)
        {
            gm.lines.RemoveAllOf(target);
            target.ResetBuilding();
        }
        if (r == 0 && origin.createdLines.Count > 0 && IsOpponent(origin.type))
        {
            gm.lines.RemoveAllOf(origin);
            origin.ResetBuilding();
        }
        target.life = 0;
    }

    private void Meet(StickmanController? other)
    {
        if (other is null || other.type == type || !isOnItsWay || !other.isOnItsWay)
            return;
        if (startPoint is null || targetPoint is null || other.startPoint is null || other.targetPoint is null)
            return;
        if (startPoint != other.targetPoint || targetPoint != other.startPoint)
            return;
        lineParent?.SetUpDieOfStickman(other, this);
    }
}

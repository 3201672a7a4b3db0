using System.Collections;
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

public sealed partial class LineProperties
{
    /// <summary>The wrapper of the latest release.</summary>
    public ParentOfStickman? LastReleased => clone;

    /// <summary>Releases one stickman of this line's style at its first point and starts its walk.</summary>
    public void CloneHuman()
    {
        var gm = match ?? GameManager.Of(world);
        clone = null;
        var pool = gm.PoolObjectCharacter;
        if (pool is not null)
        {
            for (var i = 0; i < pool.childCount; i++)
            {
                var child = pool.GetChild(i);
                var wrapper = child.gameObject.GetComponent<ParentOfStickman>();
                if (wrapper?.stickman is null || wrapper.stickman.stickmanStyle != stickmanStyle || child.gameObject.activeSelf)
                    continue;
                child.gameObject.SetActive(true);
                clone = wrapper;
                ReserveWalkers(gm);
                child.SetParent(transform, true);
                break;
            }
        }
        if (clone is null)
        {
            var template = StickmanStyles.TemplateOf(gm.assets.stickmanControllers, stickmanStyle);
            if (template is not null)
            {
                var go = world.Instantiate(template, transform);
                clone = go.GetComponent<ParentOfStickman>();
                clone?.stickman?.Init();
            }
        }
        if (clone?.stickman is null || lineOrigin is null || lineTarget is null)
        {
            clone = null;
            return;
        }
        stickmenOfLine.Add(clone);
        var s = clone.stickman;
        s.startPoint = lineOrigin;
        s.targetPoint = lineTarget;
        s.lineParent = this;
        s.type = lineOrigin.type;
        s.releaseCount++;
        // A figure last seen in a pause (sent to the pool by a reload, say) walks again.
        if (s.animStickman is not null)
            s.animStickman.speed = 1;
        MatchEvents.Of(world).RaiseStickmanSent(s.type);
        if (s.boxStickman is not null)
            SetFightRoute(s.boxStickman, lineOrigin.name, lineTarget.name);
        var w = clone.transform;
        if (lineRenderer is not null)
            w.position = lineRenderer.GetPosition(0);
        var dir = lineTarget.transform.position - lineOrigin.transform.position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-8f)
            w.rotation = MathX.LookRotation(dir, Vector3.UnitY);
        var kind = TowerKinds.Of(lineOrigin.buildType);
        // A pooled stickman may come back from a walk for another kind: only this kind's prop is shown.
        var kinds = TowerKinds.All;
        for (var i = 0; i < kinds.Length; i++)
            s.props[i]?.gameObject.SetActive(kinds[i] == kind);
        s.hp = kind.Strength;
        s.MoveStickman(s);
    }

    /// <summary>
    /// Room among the line's children for every stickman it can have out at once (a walk's time over the
    /// release interval), so that a crowd's peak finds it made rather than growing it in the middle of a match.
    /// </summary>
    private void ReserveWalkers(GameManager gm)
    {
        if (lineOrigin is null || lineTarget is null || !(lineOrigin.cloneRateTime > 0))
            return;
        var walkers = Vector3.Distance(Point(lineOrigin), Point(lineTarget)) / gm.stickmanSpeed / lineOrigin.cloneRateTime;
        if (walkers > 0 && float.IsFinite(walkers))
            transform.EnsureChildCapacity((int)Math.Min(walkers + 2, 4096));
    }

    /// <summary>
    /// Stickmen fight only when they walk between the same two buildings (by name) in opposite directions:
    /// the route is the contact channel and the direction the side, so no other pair of stickmen meets.
    /// </summary>
    internal static void SetFightRoute(BoxCollider box, string from, string to)
    {
        var order = string.CompareOrdinal(from, to);
        if (order == 0)
        {
            box.contactChannel = 0;
            box.contactSide = 0;
            return;
        }
        var (low, high) = order < 0 ? (from, to) : (to, from);
        // A channel shared by two routes only lets more pairs through, which their handlers then refuse.
        var channel = unchecked(Hash(low) * 16_777_619 ^ Hash(high));
        box.contactChannel = channel == 0 ? 1 : channel;
        box.contactSide = order < 0 ? 1 : 2;

        static int Hash(string text)
        {
            var h = unchecked((int)2_166_136_261);
            foreach (var ch in text)
                h = unchecked((h ^ ch) * 16_777_619);
            return h;
        }
    }

    /// <summary>Returns a stickman to the pool, off its own line's list.</summary>
    public void ResetStickman(StickmanController? stickman)
    {
        if (stickman is null || !stickman.IsLive())
            return;
        var gm = match ?? GameManager.Of(world);
        var wrapper = stickman.Wrapper;
        wrapper.transform.SetParent(gm.PoolObjectCharacter, true);
        wrapper.transform.position = new Vector3(999, 999, 999);
        stickman.animStickman?.SetTrigger(Triggers.Run);
        wrapper.SetActive(false);
        var holder = wrapper.GetComponent<ParentOfStickman>();
        if (holder is not null)
            stickman.lineParent?.stickmenOfLine.Remove(holder);
        stickman.sequence?.Kill();
    }

    /// <summary>Stops the stickman's walk where it is, without its completion, and holds its pose (a stride, a fall) as it is.</summary>
    public void PauseMoveStickman(StickmanController stickman)
    {
        stickman.sequence?.Kill();
        if (stickman.animStickman is not null)
            stickman.animStickman.speed = 0;
    }

    /// <summary>Resolves a fight by strength: the stronger walks on with the difference, equals both fall.</summary>
    public void SetUpDieOfStickman(StickmanController stickmanCollider, StickmanController stickman)
    {
        var a = stickman.hp;
        var b = stickmanCollider.hp;
        if (a >= b && b > 0)
        {
            stickman.hp = a - b;
            stickmanCollider.hp = 0;
            Die(stickmanCollider);
        }
        else
        {
            if (b > a && a > 0)
            {
                stickmanCollider.hp = b - a;
                stickman.hp = 0;
            }
            if (stickmanCollider.hp <= 0)
                Die(stickmanCollider);
        }
        if (stickman.hp <= 0)
            Die(stickman);

        void Die(StickmanController s)
        {
            if (!s.isOnItsWay)
                return;
            s.isOnItsWay = false;
            StateDieOfStickman(s);
        }
    }

    /// <summary>The death turn: 45 degrees aside, the fall, and the return to the pool a second later.</summary>
    public void StateDieOfStickman(StickmanController stickman)
    {
        stickman.hasFallen = true;
        MatchEvents.Of(world).RaiseStickmanFell(stickman.type);
        if (stickman.boxStickman is not null)
            stickman.boxStickman.enabled = false;
        var r = Engine.Random.Range(0, 2);
        var wrapper = stickman.Wrapper.transform;
        var e = wrapper.eulerAngles;
        var target = new Vector3(e.X, r == 1 ? e.Y - 45 : e.Y + 45, e.Z);
        var life = stickman.releaseCount;
        world.Tweens.Rotate(wrapper, target, 1e-8f).OnComplete(() =>
        {
            stickman.animStickman?.SetTrigger(Triggers.Die);
            // The wait runs on the stickman itself, so the return comes a second after the death even when
            // the line that resolved the fight is removed in between.
            if (stickman.IsLive())
                stickman.StartCoroutine(ResetInfoStickman(1, stickman, life));
            stickman.sequence?.Kill();
        });
    }

    /// <summary>Waits <paramref name="time"/> seconds, then returns the stickman to the pool unless it has been released again since.</summary>
    public IEnumerator ResetInfoStickman(float time, StickmanController stickman, int releaseAtDeath)
    {
        yield return new WaitForSeconds(time);
        if (stickman.releaseCount == releaseAtDeath && stickman.Wrapper.activeSelf)
            (stickman.lineParent is { } own && own.IsLive() ? own : this).ResetStickman(stickman);
    }
}

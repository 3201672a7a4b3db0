using System.Numerics;

namespace Stickline.Engine.Tests.Physics;

/// <summary>Contact calls an object received, as "frame kind other" (kind: enter, stay, exit, hit).</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> calls = new();

    /// <summary>Runs after the call is logged; lets a case act from inside a contact call.</summary>
    public Action<ContactLog, Collider>? onEnter;

    private void Note(string kind, Collider other) => calls.Add($"{world.Time.frameCount} {kind} {other.name}");

    protected internal override void OnTriggerEnter(Collider other)
    {
        Note("enter", other);
        onEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("exit", other);
    protected internal override void OnCollisionEnter(Collision collision) => Note("hit", collision.collider);

    public override string ToString() => string.Join(", ", calls);
}

internal static class PhysicsFixture
{
    /// <summary>A box object with a contact log; a kinematic body when <paramref name="body"/>.</summary>
    public static BoxCollider Box(string name, Vector3 position, bool trigger = true, bool body = false, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        if (size is { } s)
            box.size = s;
        if (body)
            go.AddComponent<Rigidbody>();
        go.AddComponent<ContactLog>();
        return box;
    }

    public static ContactLog Log(this Component c) => c.GetComponent<ContactLog>()!;

    public static string Calls(this Component c) => c.Log().ToString();
}

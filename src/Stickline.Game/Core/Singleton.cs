using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A manager one of a world: found lazily in that world's scene, or made there on an object named after the
/// class. Code asks with its own world (<see cref="Of"/>), so worlds never share managers and a part always
/// reaches the manager of the world it belongs to, whichever world is the running one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private sealed class Slot
    {
        public T? instance;
    }

    /// <summary>The manager of <paramref name="world"/>: the one found there first, made there if it has none.</summary>
    public static T Of(World world)
    {
        var slot = world.Local(static () => new Slot());
        if (slot.instance.IsLive())
            return slot.instance!;
        slot.instance = world.FindObjectOfType<T>();
        if (slot.instance is null)
        {
            var go = new GameObject(world, typeof(T).Name);
            slot.instance = go.AddComponent<T>();
        }
        return slot.instance;
    }

    /// <summary>Forgets the remembered instance; the next use searches again.</summary>
    public void Reset() => world.Local(static () => new Slot()).instance = null;

    /// <summary>Whether <paramref name="world"/>'s manager has been found or made (by <see cref="Of"/>) and is still there.</summary>
    public static bool Exists(World world) => world.GetLocal<Slot>()?.instance.IsLive() == true;
}

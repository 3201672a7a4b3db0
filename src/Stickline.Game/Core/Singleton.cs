using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A manager reachable from anywhere: found lazily in the running world's scene, or made on an object
/// named after the class. The remembered instance belongs to the world, so worlds never share managers.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private sealed class Slot
    {
        public T? instance;
    }

    private static Slot Remembered => World.Current.Local(static () => new Slot());

    public static T Instance
    {
        get
        {
            var slot = Remembered;
            if (slot.instance.IsLive())
                return slot.instance!;
            slot.instance = World.Current.FindObjectOfType<T>();
            if (slot.instance is null)
            {
                var go = new GameObject(typeof(T).Name);
                slot.instance = go.AddComponent<T>();
            }
            return slot.instance;
        }
    }

    /// <summary>Forgets the remembered instance; the next use searches again.</summary>
    public void Reset() => Remembered.instance = null;

    public static bool Exists() => Remembered.instance.IsLive();
}

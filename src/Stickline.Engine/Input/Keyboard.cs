namespace Stickline.Engine;

/// <summary>The keys the game listens to. A host maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    P,
    R,
    F,
    Digit1,
    Digit2,
    Backspace,
    /// <summary>The view's moves, which the host also makes from the mouse wheel, a pinch and a right-button drag.</summary>
    ZoomIn,
    ZoomOut,
    PanLeft,
    PanRight,
    PanUp,
    PanDown,
    /// <summary>The whole field in view again.</summary>
    FitView,
}

/// <summary>
/// The keys that went down during one frame, and the one character typed in it, if any: a printable ASCII
/// character kept in bits 24 to 30, beside the keys' bits, so a frame's keyboard stays one number.
/// </summary>
public readonly record struct KeyState(uint downMask)
{
    public static readonly KeyState Nothing = new(0);

    private const int TypedShift = 24;

    /// <summary>The bits that hold the typed character.</summary>
    public const uint TypedMask = 0x7Fu << TypedShift;

    public bool WentDown(Key key) => key != Key.None && (downMask & Bit(key)) != 0;

    public bool Any => downMask != 0;

    /// <summary>The character typed this frame; '\0' for none.</summary>
    public char Typed => (char)((downMask & TypedMask) >> TypedShift);

    /// <summary>Whether <paramref name="c"/> can be typed: printable ASCII, no space.</summary>
    public static bool Typeable(char c) => c is > ' ' and < (char)0x7F;

    public KeyState With(Key key) => key == Key.None ? this : new KeyState(downMask | Bit(key));

    /// <summary>This frame's keys with <paramref name="c"/> typed; a frame keeps its first character, and only a typeable one.</summary>
    public KeyState WithTyped(char c) =>
        Typed != '\0' || !Typeable(c) ? this : new KeyState(downMask | (uint)c << TypedShift);

    public KeyState With(KeyState other) =>
        new((downMask | other.downMask & ~TypedMask) | (Typed == '\0' ? other.downMask & TypedMask : 0));

    private static uint Bit(Key key) => 1u << (int)key;
}

/// <summary>Where a world reads its keyboard from once per frame.</summary>
public interface IKeyboard
{
    KeyState Poll();
}

/// <summary>
/// A keyboard fed by code: tests, scripts and the autoplayer. Each queued press goes down on a frame of
/// its own, in order; a device keyboard under it (the host's) is read as well, so both work at once.
/// </summary>
public sealed class ScriptedKeyboard : IKeyboard
{
    private readonly Queue<Key> queue = new();
    private readonly Queue<char> typing = new();

    public ScriptedKeyboard(IKeyboard? under = null) => Under = under;

    public IKeyboard? Under { get; }

    public int Pending => queue.Count;

    /// <summary>Queues a press of <paramref name="key"/>: it goes down on the next frame that has none queued before it.</summary>
    public ScriptedKeyboard Press(Key key)
    {
        queue.Enqueue(key);
        return this;
    }

    /// <summary>Lets <paramref name="frames"/> frames pass with no scripted key down.</summary>
    public ScriptedKeyboard Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
            queue.Enqueue(Key.None);
        return this;
    }

    /// <summary>Queues <paramref name="text"/> to be typed, a character a frame.</summary>
    public ScriptedKeyboard Type(string text)
    {
        foreach (var c in text)
            typing.Enqueue(c);
        return this;
    }

    public KeyState Poll()
    {
        var state = Under?.Poll() ?? KeyState.Nothing;
        if (typing.Count > 0 && state.Typed == '\0')
            state = state.WithTyped(typing.Dequeue());
        return queue.Count > 0 ? state.With(queue.Dequeue()) : state;
    }

    /// <summary>The scripted keyboard the world reads: its own if it has one, else one laid over its device.</summary>
    public static ScriptedKeyboard For(World world)
    {
        if (world.Keyboard is ScriptedKeyboard s)
            return s;
        var laid = new ScriptedKeyboard(world.Keyboard);
        world.Keyboard = laid;
        return laid;
    }

    /// <summary>The key a word names: an enumeration name ("Escape", "space", any case) or a digit ("1").</summary>
    public static Key? Parse(string word)
    {
        var name = word.Length == 1 && char.IsAsciiDigit(word[0]) ? "Digit" + word : word;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
                return key;
        return null;
    }
}

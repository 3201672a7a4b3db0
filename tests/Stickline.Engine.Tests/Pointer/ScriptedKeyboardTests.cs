/*
 * Checks keyboard input that comes from a script: queued presses, typed text, a script laid over a
 * device, and the words that name keys. A ScriptedKeyboard hands out its queue one frame per Poll,
 * and a world polls its keyboard as it steps, so a test queues first, then steps or polls and
 * compares frame by frame. KeyReader looks from the game's side through Input, while the other
 * tests read KeyState values directly.
 */
namespace Stickline.Engine.Tests.Pointer;

public class ScriptedKeyboardTests
{
    /// <summary>The keys game code sees through the static Input class, one string a frame.</summary>
    private sealed class KeyReader : Component
    {
        public readonly List<string> frames = new();

        /// <summary>
        /// A frame without a key adds an empty string, so an entry's index in the list is its
        /// frame.
        /// </summary>
        protected internal override void Update() =>
            frames.Add(string.Join('+', Enum.GetValues<Key>().Where(Input.GetKeyDown)));
    }

    /// <summary>A device keyboard with a fixed answer per frame.</summary>
    private sealed class Device(params KeyState[] frames) : IKeyboard
    {
        /// <summary>
        /// Index of the frame the next Poll returns; it stops at the array's length, and from there
        /// on Poll gives Nothing.
        /// </summary>
        private int next;

        public KeyState Poll() => next < frames.Length ? frames[next++] : KeyState.Nothing;
    }

    [Fact]
    public void Each_queued_press_goes_down_on_a_frame_of_its_own_and_only_that_frame()
    {
        using var world = new World();
        var reader = new GameObject(world, "Reader").AddComponent<KeyReader>();
        // The presses take frames 0 and 1, the wait 2 and 3, Digit2 takes 4. Pressing Key.None
        // still uses up frame 5 with no key down, and frame 6 lies past the end of the script.
        world.Keyboard = new ScriptedKeyboard().Press(Key.Escape).Press(Key.Escape).Wait(2).Press(Key.Digit2).Press(Key.None);
        world.StepFrames(7);
        Assert.Equal(new[] { "Escape", "Escape", "", "", "Digit2", "", "" }, reader.frames);
    }

    [Fact]
    public void A_script_laid_over_a_device_adds_its_presses_to_the_device_keys()
    {
        using var world = new World();
        world.Keyboard = new Device(KeyState.Nothing.With(Key.Space), KeyState.Nothing.With(Key.F), KeyState.Nothing);
        var scripted = ScriptedKeyboard.For(world);
        // A second For must return the script already laid over the device, so callers share one
        // queue.
        Assert.Same(scripted, ScriptedKeyboard.For(world));
        // Escape falls on frame 0 beside the device's Space; F falls on frame 1, where the device
        // presses F too.
        scripted.Press(Key.Escape).Press(Key.F);
        var seen = new List<KeyState>();
        for (var i = 0; i < 3; i++)
        {
            world.Step(1f / 60);
            seen.Add(world.Keys);
        }
        Assert.True(seen[0].WentDown(Key.Space) && seen[0].WentDown(Key.Escape));
        Assert.True(seen[1].WentDown(Key.F) && !seen[1].WentDown(Key.Escape));
        Assert.False(seen[2].Any);
    }

    /// <summary>
    /// Enum.TryParse alone would take "8" as a number and "Escape,Space" as a combination, and
    /// "None" is a member of Key; all three must give null here.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("escape", Key.Escape)]
    [InlineData("SPACE", Key.Space)]
    [InlineData("Enter", Key.Enter)]
    [InlineData("p", Key.P)]
    [InlineData("1", Key.Digit1)]
    [InlineData("2", Key.Digit2)]
    [InlineData("Digit2", Key.Digit2)]
    [InlineData("3", null)]
    [InlineData("0", null)]
    [InlineData("None", null)]
    [InlineData("8", null)]
    [InlineData("", null)]
    [InlineData("Esc ape", null)]
    [InlineData("Escape,Space", null)]
    [InlineData("Q", null)]
    public void Key_words_name_the_keys_the_game_knows(string word, Key? expected) =>
        Assert.Equal(expected, ScriptedKeyboard.Parse(word));

    [Fact]
    public void A_frame_carries_one_typed_character_beside_its_keys_and_typed_text_goes_a_character_a_frame()
    {
        // The second WithTyped changes nothing: a frame that has a character keeps it.
        var state = KeyState.Nothing.With(Key.Enter).WithTyped('a').WithTyped('b');
        Assert.Equal('a', state.Typed);
        Assert.True(state.WentDown(Key.Enter));
        Assert.False(state.WentDown(Key.Backspace));
        // Merged frames keep the first character, never a mix of both characters' bits.
        var merged = state.With(KeyState.Nothing.WithTyped('~').With(Key.Backspace));
        Assert.Equal('a', merged.Typed);
        Assert.True(merged.WentDown(Key.Backspace));
        Assert.Equal('~', KeyState.Nothing.With(KeyState.Nothing.WithTyped('~')).Typed);
        // Space, control characters and letters outside ASCII are not carried as typed text and
        // leave Typed at '\0'.
        foreach (var c in new[] { ' ', '\n', '\u007F', 'é', '\0' })
            Assert.Equal('\0', KeyState.Nothing.WithTyped(c).Typed);

        // Typed text and presses advance side by side: Enter is queued after three characters, yet
        // goes down on frame 0 together with 'Z'. Frame 3 is therefore empty.
        var keyboard = new ScriptedKeyboard().Type("Z9-").Press(Key.Enter);
        var frames = Enumerable.Range(0, 4).Select(_ => keyboard.Poll()).ToList();
        Assert.Equal("Z9-\0", new string(frames.Select(f => f.Typed).ToArray()));
        Assert.True(frames[0].WentDown(Key.Enter));
        Assert.False(frames[3].Any);
    }
}

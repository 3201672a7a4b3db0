/*
 * Checks a scripted pointer frame by frame: queued presses, moves, waits and releases come out of
 * Poll as PointerState values of down, held, up and position. Tests queue actions, poll, and
 * compare whole sequences, because the position and the held state carry over from one frame to
 * the next. Polling beyond the end of the queue is part of what is checked. The last test leaves
 * the polling to a world and reads the result through Input in a component's Update.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Pointer;

public class ScriptedPointerTests
{
    /// <summary>What game code sees through the static Input class during its Update.</summary>
    private sealed class InputReader : Component
    {
        public readonly List<string> frames = new();

        protected internal override void Update()
        {
            // The flags stand for down, held and up in that order. A press frame reads "DH-",
            // since the button counts as held from its first frame, and a release frame reads
            // "--U".
            var flags = $"{(Input.GetMouseButtonDown(0) ? "D" : "-")}{(Input.GetMouseButton(0) ? "H" : "-")}{(Input.GetMouseButtonUp(0) ? "U" : "-")}";
            // The script only drives button 0; a sign of button 1 adds " right?" to the entry and
            // so breaks the exact comparison.
            var otherButton = Input.GetMouseButtonDown(1) || Input.GetMouseButton(1) || Input.GetMouseButtonUp(1);
            frames.Add($"{flags} {Input.mousePosition.X},{Input.mousePosition.Y}{(otherButton ? " right?" : "")}");
        }
    }

    [Fact]
    public void Press_move_and_release_read_as_down_held_and_up_one_frame_each()
    {
        var pointer = new ScriptedPointer()
            .Press(new Vector2(10, 20))
            .Move(new Vector2(30, 40))
            .Wait(2)
            .Release()
            .Release() // a release with nothing held is no up
            .Move(new Vector2(50, 60));

        // The script fills seven frames (1 + 1 + 2 + 1 + 1 + 1), as the second release takes a
        // frame although it changes nothing. The eighth poll finds the queue empty and repeats the
        // last position.
        var seen = Enumerable.Range(0, 8).Select(_ => pointer.Poll()).ToArray();

        Assert.Equal(
            [
                new PointerState(true, true, false, new Vector2(10, 20)),
                new PointerState(false, true, false, new Vector2(30, 40)),
                new PointerState(false, true, false, new Vector2(30, 40)),
                new PointerState(false, true, false, new Vector2(30, 40)),
                new PointerState(false, false, true, new Vector2(30, 40)),
                new PointerState(false, false, false, new Vector2(30, 40)),
                new PointerState(false, false, false, new Vector2(50, 60)),
                new PointerState(false, false, false, new Vector2(50, 60)),
            ],
            seen);
    }

    [Fact]
    public void A_pointer_still_down_when_the_script_runs_out_stays_held()
    {
        // The glide covers (4, 8) in 4 frames, so each adds (1, 2): its first frame is already at
        // (2, 3) and its fourth lands exactly on (5, 9).
        var pointer = new ScriptedPointer().Press(new Vector2(1, 1)).MoveTo(new Vector2(5, 9), 4);

        var seen = Enumerable.Range(0, 6).Select(_ => pointer.Poll()).ToArray();

        Assert.Equal([new Vector2(1, 1), new Vector2(2, 3), new Vector2(3, 5), new Vector2(4, 7), new Vector2(5, 9), new Vector2(5, 9)], seen.Select(s => s.position));
        // The press frame is skipped because it alone has down set.
        Assert.All(seen.Skip(1), s => Assert.True(s.held && !s.down && !s.up));
        Assert.True(pointer.IsHeld);
    }

    [Fact]
    public void Actions_queued_between_polls_go_on_from_where_the_queue_ends_or_the_pointer_stands()
    {
        var pointer = new ScriptedPointer().Press(new Vector2(0, 0)).Move(new Vector2(8, 8));
        // Takes only the press off the queue: the pointer now stands at (0, 0) with the move to
        // (8, 8) still waiting.
        pointer.Poll();
        // One move still queued: the glide starts from its end, not from where the pointer is now.
        pointer.MoveTo(new Vector2(8, 0), 2);
        // The first poll is the queued move, the next two are the glide. Starting from (0, 0)
        // instead would have put its midpoint at (4, 0) rather than (8, 4).
        var glide = Enumerable.Range(0, 3).Select(_ => pointer.Poll().position).ToArray();
        // The queue has run dry: a wait and a release stay where the pointer stands.
        pointer.Wait(1).Release();
        var rest = Enumerable.Range(0, 2).Select(_ => pointer.Poll()).ToArray();

        Assert.Equal([new Vector2(8, 8), new Vector2(8, 4), new Vector2(8, 0)], glide);
        Assert.Equal([new PointerState(false, true, false, new Vector2(8, 0)), new PointerState(false, false, true, new Vector2(8, 0))], rest);
    }

    [Fact]
    public void A_long_hold_is_one_queued_wait_that_still_counts_every_frame()
    {
        // The counter sums what this thread has allocated, whether collected since or not, so a
        // garbage collection cannot hide a large queue.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var pointer = new ScriptedPointer().Press(new Vector2(3, 4)).Wait(50_000_000).Wait(0).Wait(-5).Release();
        // One entry a frame held was 16 bytes each: 800 MB for this hold.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        // Pending counts frames, not entries: one press, 50,000,000 waits and one release. Waits
        // of zero or less add nothing.
        Assert.Equal(50_000_002, pointer.Pending);

        var first = Enumerable.Range(0, 4).Select(_ => pointer.Poll()).ToArray();
        // The four polls above took the press and three frames of the wait, so this loop uses up
        // the rest and leaves only the release.
        for (var i = 0; i < 50_000_000 - 3; i++)
            pointer.Poll();
        Assert.Equal(1, pointer.Pending);
        var last = pointer.Poll();

        Assert.Equal(
            [
                new PointerState(true, true, false, new Vector2(3, 4)),
                new PointerState(false, true, false, new Vector2(3, 4)),
                new PointerState(false, true, false, new Vector2(3, 4)),
                new PointerState(false, true, false, new Vector2(3, 4)),
            ], first);
        Assert.Equal(new PointerState(false, false, true, new Vector2(3, 4)), last);
        Assert.Equal(0, pointer.Pending);
    }

    [Fact]
    public void Game_code_reads_the_frame_state_through_Input()
    {
        using var world = new World();
        var reader = new GameObject(world, "reader").AddComponent<InputReader>();
        // The cast relies on a new world having a ScriptedPointer as its Pointer.
        var pointer = (ScriptedPointer)world.Pointer;
        pointer.Press(new Vector2(100, 200)).Move(new Vector2(110, 220)).Release();

        // One frame more than the three actions, to show that up lasts a single frame while the
        // position stays.
        world.StepFrames(4);

        Assert.Equal(["DH- 100,200", "-H- 110,220", "--U 110,220", "--- 110,220"], reader.frames);
        Assert.Equal(new PointerState(false, false, false, new Vector2(110, 220)), world.Input);
    }
}

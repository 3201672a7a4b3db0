using System.Numerics;
using Stickline.Desktop;
using Stickline.Engine;

namespace Stickline.Desktop.Tests;

public class ViewHandTests
{
    private static readonly Vector2 Nowhere = default;

    /// <summary>The pan keys of one frame, as "L", "R", "U", "D" in that order, or "" for none.</summary>
    private static string Pans(KeyState keys) =>
        (keys.WentDown(Key.PanLeft) ? "L" : "") + (keys.WentDown(Key.PanRight) ? "R" : "") + (keys.WentDown(Key.PanUp) ? "U" : "") + (keys.WentDown(Key.PanDown) ? "D" : "");

    [Theory]
    // The field follows the hand: a drag to the right shows what lay on the left.
    [InlineData(20f, 0f, "L")]
    [InlineData(-20f, 0f, "R")]
    [InlineData(0f, 20f, "U")]
    [InlineData(0f, -20f, "D")]
    [InlineData(-20f, 30f, "RU")]
    [InlineData(13f, -13f, "")]
    public void A_right_button_drag_pans_a_step_for_every_fourteen_pixels(float dx, float dy, string expected)
    {
        var hand = new ViewHand();
        Assert.Equal(expected, Pans(hand.Sample(rightHeld: true, new Vector2(dx, dy), 0, Nowhere, Nowhere)));
    }

    [Fact]
    public void What_is_left_over_carries_to_the_next_frame_and_is_forgotten_once_the_button_is_up()
    {
        var hand = new ViewHand();
        Assert.Equal("", Pans(hand.Sample(true, new Vector2(10, 0), 0, Nowhere, Nowhere)));
        Assert.Equal("L", Pans(hand.Sample(true, new Vector2(10, 0), 0, Nowhere, Nowhere)));
        // A long drag in one frame still gives one step a frame, the rest comes after.
        Assert.Equal("L", Pans(hand.Sample(true, new Vector2(40, 0), 0, Nowhere, Nowhere)));
        Assert.Equal("L", Pans(hand.Sample(true, Vector2.Zero, 0, Nowhere, Nowhere)));
        Assert.Equal("", Pans(hand.Sample(false, Vector2.Zero, 0, Nowhere, Nowhere)));
        Assert.Equal("", Pans(hand.Sample(true, new Vector2(10, 0), 0, Nowhere, Nowhere)));
    }

    [Fact]
    public void Two_fingers_moving_together_pan_by_their_middle_and_a_pinch_about_it_does_not()
    {
        var hand = new ViewHand();
        Assert.Equal("", Pans(hand.Sample(false, Vector2.Zero, 2, new Vector2(100, 100), new Vector2(200, 100))));
        // Both 30 pixels down: the middle moves 30.
        Assert.Equal("U", Pans(hand.Sample(false, Vector2.Zero, 2, new Vector2(100, 130), new Vector2(200, 130))));
        // Spread apart about the same middle: a pinch, no pan.
        var pinch = new ViewHand();
        pinch.Sample(false, Vector2.Zero, 2, new Vector2(140, 100), new Vector2(160, 100));
        Assert.Equal("", Pans(pinch.Sample(false, Vector2.Zero, 2, new Vector2(60, 100), new Vector2(240, 100))));
        // The mouse's movement (a first touch on some systems) does not pan while no button is held.
        Assert.Equal("", Pans(pinch.Sample(false, new Vector2(80, 0), 1, new Vector2(300, 100), Nowhere)));
    }

    [Fact]
    public void While_two_fingers_pan_the_finger_stands_where_it_was_and_goes_up_there_when_the_last_one_lifts()
    {
        var hand = new ViewHand();
        var pressed = new Vector2(100, 100);
        Assert.Equal((pressed, true), hand.Finger(1, pressed, true));
        // The second finger lands and both move: the finger the game reads stays put, held.
        Assert.Equal((pressed, true), hand.Finger(2, new Vector2(130, 160), true));
        Assert.True(hand.TwoFingers);
        Assert.Equal((pressed, true), hand.Finger(2, new Vector2(190, 260), true));
        // One finger lifts, the other goes on: still nothing moves, so no drag or cut follows it.
        Assert.Equal((pressed, true), hand.Finger(1, new Vector2(240, 300), true));
        // The last one lifts: a release where the press was.
        Assert.Equal((pressed, false), hand.Finger(0, new Vector2(240, 300), false));
        Assert.False(hand.TwoFingers);
        // Then the finger is read as it comes again.
        var next = new Vector2(50, 60);
        Assert.Equal((next, true), hand.Finger(1, next, true));
    }

    [Fact]
    public void Two_fingers_that_land_together_press_nothing()
    {
        var hand = new ViewHand();
        var resting = new Vector2(300, 400);
        Assert.Equal((resting, false), hand.Finger(0, resting, false));
        Assert.Equal((resting, false), hand.Finger(2, new Vector2(100, 100), true));
        Assert.Equal((resting, false), hand.Finger(2, new Vector2(140, 160), true));
        Assert.Equal((resting, false), hand.Finger(0, new Vector2(140, 160), false));
        Assert.False(hand.TwoFingers);
    }
}

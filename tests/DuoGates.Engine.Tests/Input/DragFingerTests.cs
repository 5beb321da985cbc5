/*
 * Checks how a sideways drag becomes a simulated finger that presses at the screen's centre,
 * slides with the drag and lifts when the drag stops or reverses.
 */
using System.Numerics;
using DuoGates.Engine.Input;

namespace DuoGates.Engine.Tests.Input;

public sealed class DragFingerTests
{
    private const float Step = 0.1f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-0.25f)]
    public void A_drag_presses_at_the_centre_then_slides_its_way_as_fast_as_it_is_strong_and_stops_at_the_edge(float drag)
    {
        var finger = new DragFinger();
        finger.Update(drag, Step, 540, 960);
        Assert.True(finger.Held);
        Assert.Equal(new Vector2(270, 480), finger.Position);

        // The first update only presses; movement starts with the second, in proportion to the
        // drag, the screen width and the time step.
        finger.Update(drag, Step, 540, 960);
        Assert.Equal(270 + (drag * DragFinger.SpeedInWidthsPerSecond * 540 * Step), finger.Position.X, 3);

        // Ten seconds of dragging is enough for even the weakest drag to reach its edge, where the
        // position is clamped.
        for (int i = 0; i < 100; i++)
        {
            finger.Update(drag, Step, 540, 960);
        }

        Assert.Equal(drag > 0 ? 540 : 0, finger.Position.X);
    }

    [Fact]
    public void Letting_go_or_turning_round_lifts_the_finger_and_the_next_press_starts_at_the_centre()
    {
        var finger = new DragFinger();
        finger.Update(-1f, Step, 540, 960);
        // The longer step moves the finger clearly left of the centre before the turn.
        finger.Update(-1f, 0.5f, 540, 960);
        Assert.True(finger.Position.X < 270);

        // Turning round: up for one frame, then down again at the centre, so the new way counts at once.
        finger.Update(1f, Step, 540, 960);
        Assert.False(finger.Held);
        finger.Update(1f, Step, 540, 960);
        Assert.Equal(new Vector2(270, 480), finger.Position);

        finger.Update(0f, Step, 540, 960);
        Assert.False(finger.Held);
    }
}

/*
 * Drives a KeyboardDrag by hand with key states, a time step and the game size 540 by 960, then
 * reads back the simulated finger. Every test starts with a fresh drag, whose first update with a
 * key down only places the finger at the centre; later updates move it.
 */
using System.Numerics;
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class KeyboardDragTests
{
    [Fact]
    public void Holding_right_presses_at_the_centre_then_slides_right_and_stops_at_the_edge()
    {
        var drag = new KeyboardDrag();
        drag.Update(left: false, right: true, 0.1f, 540, 960);
        Assert.True(drag.Held);
        Assert.Equal(new Vector2(270, 480), drag.Position);

        // Only this second update moves the finger, by speed times width times 0.1 s, measured
        // from the centre at 270.
        drag.Update(left: false, right: true, 0.1f, 540, 960);
        Assert.Equal(270 + (KeyboardDrag.SpeedInWidthsPerSecond * 540 * 0.1f), drag.Position.X, 3);

        // Thirty more steps add three seconds of holding, so the exact 540 below shows that the
        // position is clamped at the edge.
        for (int i = 0; i < 30; i++)
        {
            drag.Update(left: false, right: true, 0.1f, 540, 960);
        }

        Assert.Equal(540, drag.Position.X);
    }

    [Fact]
    public void Letting_go_lifts_the_finger_and_the_next_press_starts_at_the_centre_again()
    {
        var drag = new KeyboardDrag();
        drag.Update(left: true, right: false, 0.1f, 540, 960);
        drag.Update(left: true, right: false, 0.5f, 540, 960);
        Assert.True(drag.Position.X < 270);

        drag.Update(left: false, right: false, 0.1f, 540, 960);
        Assert.False(drag.Held);

        drag.Update(left: false, right: true, 0.1f, 540, 960);
        Assert.Equal(new Vector2(270, 480), drag.Position);
    }

    [Fact]
    public void Both_keys_hold_the_finger_still()
    {
        var drag = new KeyboardDrag();
        drag.Update(left: true, right: true, 0.1f, 540, 960);
        drag.Update(left: true, right: true, 0.1f, 540, 960);
        Assert.True(drag.Held);
        Assert.Equal(270, drag.Position.X);
    }
}

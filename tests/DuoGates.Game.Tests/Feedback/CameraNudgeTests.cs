using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Feedback;

namespace DuoGates.Game.Tests.Feedback;

/// A shake or a push laid on the camera for one frame must come off without moving the camera's own pose.
public sealed class CameraNudgeTests
{
    private static readonly Vector3 Offset = new(0.1f, -0.3f, 0.07f);

    [Fact]
    public void Untouched_the_camera_goes_back_to_exactly_where_it_stood()
    {
        // Sums of floats rarely come back to their start: 0.7 + 0.1 - 0.1 is not 0.7.
        using var world = new World(WorldServices.ForTests());
        var camera = world.CreateNode("camera");
        camera.Position = new Vector3(0.7f, 5.3f, -11.1f);
        var nudge = new CameraNudge();

        nudge.LayOn(camera, Offset);
        Assert.Equal(new Vector3(0.7f, 5.3f, -11.1f) + Offset, camera.Position);
        Assert.Equal(Offset, nudge.Applied);
        nudge.TakeOff(camera);

        Assert.Equal(new Vector3(0.7f, 5.3f, -11.1f), camera.Position);
        Assert.Equal(Vector3.Zero, nudge.Applied);
    }

    [Fact]
    public void Moved_meanwhile_the_camera_keeps_that_move_and_loses_only_the_nudge()
    {
        using var world = new World(WorldServices.ForTests());
        var camera = world.CreateNode("camera");
        camera.Position = new Vector3(0, 5, -10);
        var nudge = new CameraNudge();
        nudge.LayOn(camera, Offset);

        // A tween carries the camera on between the nudge and its removal.
        camera.Position += new Vector3(0, 0, 2);
        nudge.TakeOff(camera);
        Assert.Equal(new Vector3(0, 5, -8), camera.Position, new Near());

        // Taken off once only, and a zero nudge is no nudge.
        nudge.TakeOff(camera);
        nudge.LayOn(camera, Vector3.Zero);
        nudge.TakeOff(camera);
        Assert.Equal(new Vector3(0, 5, -8), camera.Position, new Near());
        Assert.Equal(Vector3.Zero, nudge.Applied);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;

        public int GetHashCode(Vector3 v) => 0;
    }
}

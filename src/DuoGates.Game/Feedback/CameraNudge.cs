using System.Numerics;
using DuoGates.Engine;

namespace DuoGates.Game.Feedback;

/// An offset laid on the camera after everything else moved it and taken off again before the next frame's,
/// so the camera's own pose (and any tween moving it) never drifts by it.
public sealed class CameraNudge
{
    private Vector3 _base;
    private Vector3 _shownAt;

    /// The offset on the camera right now; zero when none is.
    public Vector3 Applied { get; private set; }

    public void TakeOff(Node camera)
    {
        if (Applied == Vector3.Zero)
        {
            return;
        }

        // Untouched since it was laid on: back to exactly where it stood; moved meanwhile: take it off that.
        camera.Position = camera.Position == _shownAt ? _base : camera.Position - Applied;
        Applied = Vector3.Zero;
    }

    public void LayOn(Node camera, Vector3 offset)
    {
        if (offset == Vector3.Zero)
        {
            return;
        }

        _base = camera.Position;
        _shownAt = _base + offset;
        camera.Position = _shownAt;
        Applied = offset;
    }
}

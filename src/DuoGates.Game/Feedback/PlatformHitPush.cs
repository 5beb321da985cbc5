using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;

namespace DuoGates.Game.Feedback;

/// Each ball landing on a platform pushes the camera a little towards the hit and eases it back. The push is
/// an offset laid on after everything else moved the camera and taken off before the next frame's, so
/// once it has eased out the camera stands exactly on its own pose again (the end sequence's side view).
/// A hit during a push starts the next one from wherever the camera is, without a jump.
public sealed class PlatformHitPush : Component
{
    [EditorField]
    public Node camera = null!;

    /// How far towards the hit the camera moves at the push's peak: the same for a near and a far platform,
    /// so a far hit does not throw the thrower out of the picture.
    [EditorField]
    public float distance = 1.2f;

    [EditorField]
    public float inSeconds = 0.12f;

    [EditorField]
    public float outSeconds = 0.38f;

    private Vector3 _from;
    private Vector3 _peak;
    private float _clock = -1f;
    private readonly CameraNudge _nudge = new();

    /// The push laid on the camera this frame; zero when none runs.
    public Vector3 Offset => _nudge.Applied;

    protected override void OnEnable() =>
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += Landed;

    protected override void OnDisable() =>
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= Landed;

    protected override void OnLateUpdate()
    {
        _nudge.TakeOff(camera);
        if (_clock < 0f)
        {
            return;
        }

        _clock += Platform.Time.DeltaTime;
        if (_clock >= inSeconds + outSeconds)
        {
            _clock = -1f;
            return;
        }

        _nudge.LayOn(camera, OffsetAt(_clock));
    }

    private void Landed(Vector2 size, Node block, FinalPlatform platform)
    {
        var from = camera.Position - _nudge.Applied;
        _from = _clock < 0f ? Vector3.Zero : OffsetAt(_clock);
        var way = platform.pos.Position - from;
        _peak = way.LengthSquared() > 0f ? Vector3.Normalize(way) * distance : Vector3.Zero;
        _clock = 0f;
    }

    private Vector3 OffsetAt(float t)
    {
        if (t < inSeconds)
        {
            return Vector3.Lerp(_from, _peak, Easing.Evaluate(Ease.OutQuad, t / inSeconds));
        }

        var back = MathUtil.Clamp01((t - inSeconds) / outSeconds);
        return Vector3.Lerp(_peak, Vector3.Zero, Easing.Evaluate(Ease.InOutQuad, back));
    }
}

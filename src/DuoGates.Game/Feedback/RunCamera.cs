using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Game.Feedback;

/// Keeps the run camera alive: it leans a little towards the bigger runner, bobs gently, and pulls back as
/// the runners grow so a big one stays in view. With it goes the shake of a saw or blade hit.
/// All of it is one offset laid on the camera after everything else moved it and taken off again before
/// the next frame's, so the camera's own pose never drifts. It fades out over the last stretch before the
/// finish and is gone, exactly, on the frame the end sequence starts, so the move to the side view starts
/// from the camera's own pose and ends exactly on the side view.
public sealed class RunCamera : Component
{
    // Within 2 mm the easing back counts as done and the camera stands exactly where it stood.
    private const float SettledSquared = 4e-6f;

    [EditorField]
    public Node camera = null!;

    [EditorField]
    public HazardShow shake = null!;

    /// The run offset fades out over this much of the track before the finish.
    [EditorField]
    public float finishFade = 4f;

    private readonly CameraNudge _nudge = new();
    private Vector3 _eased;
    private float _bobWeight;
    private float _clock;

    /// The run's part of the offset on the camera this frame (the shake left out).
    public Vector3 Offset { get; private set; }

    protected override void OnEnable() => GameActions.GameFinishAnimationStarted += TakeOff;

    protected override void OnDisable() => GameActions.GameFinishAnimationStarted -= TakeOff;

    protected override void OnLateUpdate()
    {
        _nudge.TakeOff(camera);
        var game = GameController.Instance;
        if (game.GameFinishAnimationStartedFlag)
        {
            return;
        }

        var config = GameController.Config;
        var running = game.gameStarted && !game.gameFailed;
        var dt = Platform.Time.DeltaTime;
        var k = 1f - MathF.Exp(-dt / config.CameraEase);
        var target = running ? Aim(game, config, camera.Forward) : Vector3.Zero;
        _eased += (target - _eased) * k;
        _bobWeight += ((running ? 1f : 0f) - _bobWeight) * k;
        if (!running && _eased.LengthSquared() < SettledSquared && _bobWeight < 1e-3f)
        {
            _eased = Vector3.Zero;
            _bobWeight = 0f;
        }

        _clock += dt;
        var bob = camera.Up * (MathF.Sin(_clock * config.CameraBobRate * MathF.Tau) * config.CameraBob * _bobWeight);
        Offset = _bobWeight == 0f && _eased == Vector3.Zero ? Vector3.Zero : (_eased + bob) * FinishFade(game, config);
        _nudge.LayOn(camera, Offset + shake.Offset);
    }

    /// Where the run would hold the camera now: towards the bigger runner, and back as the bigger one grows.
    private static Vector3 Aim(GameController game, GameConfig config, Vector3 forward)
    {
        var left = game.CharacterControllers[Side.Left];
        var right = game.CharacterControllers[Side.Right];
        var l = Drawn(left.PointOfChar, config);
        var r = Drawn(right.PointOfChar, config);
        var lean = Vector3.Zero;
        var across = left.Node.Position - right.Node.Position;
        across.Y = 0f;
        if (l + r > 0f && across.LengthSquared() > 0f)
        {
            lean = Vector3.Normalize(across) * (config.CameraFollow * (l - r) / (l + r));
        }

        var grown = MathF.Max(l, r) - Drawn(config.StartPoint, config);
        var pull = MathF.Min(MathF.Max(grown, 0f) * config.CameraZoomPerPoint, config.CameraZoomMax);
        return lean - (forward * pull);
    }

    /// A runner's size as its body shows it: each part stops growing at its cap.
    private static float Drawn(Vector2 size, GameConfig config) =>
        MathF.Min(MathF.Max(size.X, 0f), config.MaxWidth) + MathF.Min(MathF.Max(size.Y, 0f), config.MaxHeight);

    private float FinishFade(GameController game, GameConfig config)
    {
        if (ObstacleController.Instance?.LastObstacleTransform is not { } lastGate || finishFade <= 0f)
        {
            return 1f;
        }

        var left = game.CharacterTransforms[Side.Left].Position.X;
        var distance = lastGate.Position.X + config.DistanceLastObstacleFinishPoint - left;
        return MathUtil.Clamp01(distance / finishFade);
    }

    /// The end sequence tweens the camera from wherever it is now: it must find the camera's own pose.
    private void TakeOff()
    {
        _nudge.TakeOff(camera);
        _eased = Vector3.Zero;
        _bobWeight = 0f;
        Offset = Vector3.Zero;
    }
}

using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Level;

/// Spins a part of an obstacle about one of its own axes, from the moment it is active.
public sealed class Rotater : Component
{
    [EditorField] public AnimObstacle type;
    [EditorField] public Node baseRotation = null!;

    protected override void OnUpdate()
    {
        var config = GameController.Config;
        var (axis, speed) = type switch
        {
            AnimObstacle.type0 => (Vector3.UnitY, config.Obs0Rot),
            AnimObstacle.type1 => (Vector3.UnitZ, config.Obs1Rot),
            AnimObstacle.type3 => (Vector3.UnitY, config.Obs3Rot),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown rotation type"),
        };
        baseRotation.Rotate(axis, speed * Platform.Time.DeltaTime, Space.Self);
    }
}

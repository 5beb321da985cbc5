using System.Numerics;
using DuoGates.Game.Core;

namespace DuoGates.Game.Level;

/// The step vector of the axis of travel. Y has no step: gates and platforms then neither spread nor scroll.
public static class TrackAxis
{
    public static Vector3 Along(Axis axis) => axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Z => Vector3.UnitZ,
        _ => Vector3.Zero,
    };
}

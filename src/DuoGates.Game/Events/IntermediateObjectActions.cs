using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Final;

namespace DuoGates.Game.Events;

/// Arrival events of the flying blocks.
public sealed class IntermediateObjectActions : Component
{
    /// The unit carried, the block, and the side of the receiving character.
    public static event Action<Vector2, Node, Side>? IntermediateObjectArrivedSuccessfully;

    /// The unit carried, the block, and the platform that was hit.
    public static event Action<Vector2, Node, FinalPlatform>? IntermediateObjectFinalPlatformArrivedSuccessfully;

    public static void RaiseIntermediateObjectArrivedSuccessfully(Vector2 size, Node obj, Side side) =>
        IntermediateObjectArrivedSuccessfully?.Invoke(size, obj, side);

    public static void RaiseIntermediateObjectFinalPlatformArrivedSuccessfully(Vector2 size, Node obj, FinalPlatform platform) =>
        IntermediateObjectFinalPlatformArrivedSuccessfully?.Invoke(size, obj, platform);
}

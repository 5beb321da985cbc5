using System.Numerics;

namespace DuoGates.Engine.Tweens;

/// <summary>
/// Tweens of a node's transform, run by the node's world and bound to the node (destroying it kills them).
/// They read and write the node directly, with no delegate per advance.
/// </summary>
public static class NodeTweens
{
    /// <summary>The world position.</summary>
    public static TweenHandle TweenPosition(this Node n, Vector3 end, float duration) =>
        Start(n, TweenKind.NodePosition, new Vector4(end, 0), duration);

    /// <summary>The world x only; y and z stay as they are at each advance.</summary>
    public static TweenHandle TweenPositionX(this Node n, float end, float duration) =>
        Start(n, TweenKind.NodePositionX, new Vector4(end, 0, 0, 0), duration);

    /// <summary>The world y only; x and z stay as they are at each advance.</summary>
    public static TweenHandle TweenPositionY(this Node n, float end, float duration) =>
        Start(n, TweenKind.NodePositionY, new Vector4(end, 0, 0, 0), duration);

    /// <summary>The world z only; x and y stay as they are at each advance.</summary>
    public static TweenHandle TweenPositionZ(this Node n, float end, float duration) =>
        Start(n, TweenKind.NodePositionZ, new Vector4(end, 0, 0, 0), duration);

    /// <summary>The position in the parent's frame: it moves with the parent while it runs.</summary>
    public static TweenHandle TweenLocalPosition(this Node n, Vector3 end, float duration) =>
        Start(n, TweenKind.NodeLocalPosition, new Vector4(end, 0), duration);

    public static TweenHandle TweenLocalScale(this Node n, Vector3 end, float duration) =>
        Start(n, TweenKind.NodeLocalScale, new Vector4(end, 0), duration);

    /// <summary>The world rotation, the shortest way round.</summary>
    public static TweenHandle TweenRotation(this Node n, Quaternion end, float duration) =>
        Start(n, TweenKind.NodeRotation, Tween.FromQuaternion(end), duration);

    private static TweenHandle Start(Node n, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(n);
        return n.World.Tweens.StartNodeTween(kind, n, end, duration);
    }
}

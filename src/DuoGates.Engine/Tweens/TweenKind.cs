namespace DuoGates.Engine.Tweens;

/// <summary>What a tween reads and writes: a getter/setter pair or a property of its target.</summary>
internal enum TweenKind
{
    Float,
    Vector3,
    Color,
    Quaternion,
    NodePosition,
    NodePositionX,
    NodePositionY,
    NodePositionZ,
    NodeLocalPosition,
    NodeLocalScale,
    NodeRotation,
    ImageColor,
    ImageAlpha,
    TextAlpha,
}

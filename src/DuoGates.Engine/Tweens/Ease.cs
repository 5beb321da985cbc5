namespace DuoGates.Engine.Tweens;

/// <summary>The easing curves a tween can follow; quadratic ease-out is the default.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCirc,
    OutCirc,
    InOutSine,
    OutBack,
    OutBounce,
}

namespace DuoGates.Engine.Tweens;

/// A handle to one tween; default is empty and every call on it does nothing.
public readonly struct TweenHandle
{
    public bool IsEmpty => true;
    public bool IsPlaying => false;
}

using System.Numerics;

namespace DuoGates.Engine.Tweens;

/// Owns every running tween of a world; advanced in phase 7 of the frame.
public sealed class TweenEngine
{
    public int ActiveCount => 0;

    public void SetCapacity(int tweens, int sequences)
    {
        _ = tweens;
        _ = sequences;
    }

    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) => default;

    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => default;

    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) => default;

    public TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => default;

    public void Advance(float deltaSeconds)
    {
        _ = deltaSeconds;
    }

    public void KillAllExceptKeptAlive()
    {
    }

    public void KillTarget(Node node)
    {
        _ = node;
    }
}

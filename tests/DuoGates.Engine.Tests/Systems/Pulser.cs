using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Systems;

/// <summary>Starts a linear x tween of its node in its frame hook, once.</summary>
public sealed class Pulser : Component
{
    public TweenHandle Handle { get; private set; }

    protected override void OnUpdate()
    {
        if (Handle.IsEmpty)
        {
            Handle = Node.TweenPositionX(10f, 1f).SetEase(Ease.Linear);
        }
    }
}

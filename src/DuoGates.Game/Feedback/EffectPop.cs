using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;

namespace DuoGates.Game.Feedback;

/// The gate effects: a burst that swells and floats up while it lives (its clone is destroyed after 2 s).
public sealed class EffectPop : Component
{
    [EditorField]
    public float rise = 1.5f;

    protected override void OnStart()
    {
        var end = Node.LocalScale;
        Node.LocalScale = end * 0.2f;
        Node.TweenLocalScale(end, 0.35f);
        Node.TweenPositionY(Node.Position.Y + rise, 1.6f);
    }
}

using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Final;

/// Sits on the middle character's animator node; the throw animation's "ThrowOne" event sends one ball.
public sealed class AnimationThrowEvent : Component
{
    public void ThrowOne() => GameController.Instance.MiddleCharSendOneIntermediate();
}

using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;

namespace DuoGates.Game.Final;

/// The wall at the end of the final stretch: a character reaching it ends the boss run.
public sealed class BossWallTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.GetComponent<CharController>() is not null)
        {
            GameActions.RaiseBossHitTheMax();
        }
    }
}

using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;

namespace DuoGates.Game.Level;

/// On a gate's trigger volume: reports a character passing through, then hides the gate so it acts once.
/// A volume tagged "Destroyer" leaves its gate standing, so it catches every character that runs into it.
public sealed class ObstacleTrigger : Component
{
    [EditorField] public NormalObstacleObject obstacleObject = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.Node.GetComponent<CharController>();
        if (character is null || character.IsCharacterGhostMode)
        {
            return;
        }

        GameActions.RaiseNormalObstacleColl(obstacleObject, character);
        if (Node.Tag != SceneTags.Destroyer)
        {
            obstacleObject.Node.SetActive(false);
        }
    }
}

using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Level;

/// Gates cloned from the real scene's template, configured and put where a test wants them.
internal static class GateFixture
{
    public static NormalObstacleObject Gate(GameWorld game, ObstacleStruct prop, Vector3 at)
    {
        var parent = game.World.CreateNode("test gates");
        var node = Node.Instantiate(ObstacleController.Instance!.obstacle, parent);
        node.Position = at;
        var gate = node.GetComponent<NormalObstacleObject>()!;
        gate.SetProperties(prop);
        return gate;
    }

    /// Where an arrow points in the world: the template draws every arrow pointing to the left of the panel.
    public static Vector3 Pointing(Node arrow) => Vector3.Transform(-Vector3.UnitX, arrow.Rotation);
}

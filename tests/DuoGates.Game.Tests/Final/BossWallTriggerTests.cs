using System.Numerics;
using DuoGates.Engine.Physics;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Final;

public sealed class BossWallTriggerTests
{
    [Fact]
    public void A_character_reaching_the_wall_raises_BossHitTheMax_and_other_colliders_do_not()
    {
        using var game = new GameWorld();
        var hits = 0;
        void OnHit() => hits++;
        GameActions.BossHitTheMax += OnHit;
        try
        {
            var crate = game.World.CreateNode("crate");
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.Position = new Vector3(300, 1, 0);
            var wall = game.World.CreateNode("wall");
            var box = wall.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1, 4, 1);
            wall.AddComponent<BossWallTrigger>();

            wall.Position = new Vector3(300, 1, 0);
            game.Step(2);
            Assert.Equal(0, hits);

            // Even a ghost counts: the wall does not ask.
            var left = game.Game.CharacterControllers[Side.Left];
            left.SetCharToGhostMode();
            wall.Position = left.Node.Position + new Vector3(0, 1, 0);
            game.Step();
            Assert.Equal(1, hits);

            // The level hears it too: the boss run is over.
            Assert.True(game.Game.BossHitTheWall);
        }
        finally
        {
            GameActions.BossHitTheMax -= OnHit;
        }
    }

    [Fact]
    public void The_scene_wall_waits_clear_of_the_boss_until_the_runners_arrive()
    {
        using var game = new GameWorld();
        var hits = 0;
        void OnHit() => hits++;
        GameActions.BossHitTheMax += OnHit;
        try
        {
            // The boss has no collider of its own; give it a runner's, so standing in the trigger would count.
            var boss = game.Char(Side.Boss).Node;
            var runner = game.Char(Side.Left).Node.GetComponent<BoxCollider>()!;
            var body = boss.AddComponent<BoxCollider>();
            // Copying the runner's centre and size gives the boss a body the wall can detect, with
            // realistic reach.
            body.Center = runner.Center;
            body.Size = runner.Size;

            game.Step(10);
            game.StartLevel();
            // Covers the start screen and the first seconds of the run; a touch in either would
            // have raised the count.
            game.StepSeconds(3f);
            Assert.Equal(0, hits);

            // Half a body lower, inside the wall, the same collider is reported: the wait above could fail.
            boss.Position -= new Vector3(0f, 0.5f, 0f);
            game.Step();
            Assert.Equal(1, hits);
        }
        finally
        {
            GameActions.BossHitTheMax -= OnHit;
        }
    }
}

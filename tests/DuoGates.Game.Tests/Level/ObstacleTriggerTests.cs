/*
 * Checks what happens when something touches a gate: which contacts raise
 * GameActions.NormalObstacleColl and which gates disappear afterwards. A test opens a GameWorld,
 * subscribes a Recorder, places a gate on a character or a crate, and steps the world so that
 * physics reports the contact. It then compares the recorded calls with the gate's active state.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Level;

public sealed class ObstacleTriggerTests
{
    /// <summary>
    /// Listens from construction until Dispose. The event is static, so a Recorder must be disposed
    /// or it would go on collecting calls from later tests.
    /// </summary>
    private sealed class Recorder : IDisposable
    {
        public Recorder() => GameActions.NormalObstacleColl += OnColl;

        public List<(NormalObstacleObject Gate, CharController Character, bool GateVisible)> Calls { get; } = [];

        public void Dispose() => GameActions.NormalObstacleColl -= OnColl;

        /// <summary>
        /// Visibility is copied during the call because the gate is switched off later in the same
        /// step; reading it after the step could not show that order.
        /// </summary>
        private void OnColl(NormalObstacleObject gate, CharController character) =>
            Calls.Add((gate, character, gate.Node.ActiveSelf));
    }

    private static Vector3 LeftCharacter(GameWorld game) => game.Game.CharacterControllers[Side.Left].Node.Position;

    [Fact]
    public void A_character_passing_raises_the_event_and_the_gate_vanishes_after_the_listeners()
    {
        using var game = new GameWorld();
        using var recorder = new Recorder();
        var gate = GateFixture.Gate(game, new ObstacleStruct(NormalObstacleType.AddWeight, 2), LeftCharacter(game));

        game.Step();

        var call = Assert.Single(recorder.Calls);
        Assert.Same(gate, call.Gate);
        Assert.Same(game.Game.CharacterControllers[Side.Left], call.Character);
        Assert.True(call.GateVisible);
        Assert.False(gate.Node.ActiveSelf);
    }

    [Fact]
    public void A_ghost_passes_freely()
    {
        using var game = new GameWorld();
        using var recorder = new Recorder();
        // Ghost mode is set before the gate is placed, so no step runs with a solid character
        // inside it.
        game.Game.CharacterControllers[Side.Left].SetCharToGhostMode();
        var gate = GateFixture.Gate(game, new ObstacleStruct(NormalObstacleType.Destroyer, 0), LeftCharacter(game));

        game.Step(2);

        Assert.Empty(recorder.Calls);
        Assert.True(gate.Node.ActiveSelf);
    }

    [Fact]
    public void A_destroyer_acts_and_stays_and_a_part_remover_vanishes()
    {
        using var game = new GameWorld();
        using var recorder = new Recorder();
        var destroyer = GateFixture.Gate(game, new ObstacleStruct(NormalObstacleType.Destroyer, 0), LeftCharacter(game));
        game.Step();
        Assert.Single(recorder.Calls);
        Assert.True(destroyer.Node.ActiveSelf);

        var right = game.Game.CharacterControllers[Side.Right].Node.Position;
        var remover = GateFixture.Gate(game, new ObstacleStruct(NormalObstacleType.PartRemover, 1), right);
        game.Step();
        // One call per gate makes 2, so the destroyer, still standing on the left character, must
        // not report again in the second step.
        Assert.Equal(2, recorder.Calls.Count);
        Assert.False(remover.Node.ActiveSelf);
    }

    [Fact]
    public void A_collider_without_a_character_is_ignored()
    {
        using var game = new GameWorld();
        using var recorder = new Recorder();
        var gate = GateFixture.Gate(game, new ObstacleStruct(NormalObstacleType.AddWeight, 2), new Vector3(80, 0, -2));
        var crate = game.World.CreateNode("crate");
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        // The box shares the gate's x and z but carries no CharController, so a contact has no
        // character to report.
        crate.Position = new Vector3(80, 1, -2);

        game.Step(2);

        Assert.Empty(recorder.Calls);
        Assert.True(gate.Node.ActiveSelf);
    }
}

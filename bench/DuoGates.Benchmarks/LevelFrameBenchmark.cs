using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Scene;
using DuoGates.Game.UI;

namespace DuoGates.Benchmarks;

/// <summary>
/// Frames of the real game scene while a level runs, its gates pushed far ahead so none is ever reached.
/// <see cref="TransferFrame"/> keeps the player dragging one way then the other, so blocks fly all the
/// time; <see cref="SteadyFrame"/> runs the level with hands off (gates scrolling, characters running,
/// torsos fitted, no events). Goals: well under 0.5 ms per frame; 0 B in the steady frame, at most 1 KiB
/// on average while blocks fly.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark : IDisposable
{
    private const int FlipEvery = 90;
    private const float GatesAhead = 1e6f;
    private static readonly Vector2 Centre = new(270f, 480f);

    private World? _transfers;
    private ScriptedInput? _transferInput;
    private World? _steady;
    private int _frame;
    private int _direction = 1;

    // One world at a time: the game's controllers are static instances, so a second scene would take them over.
    [GlobalSetup(Target = nameof(TransferFrame))]
    public void SetupTransfers()
    {
        (_transfers, _transferInput) = StartLevel();
        _transferInput.PointerPress(Centre);
        _transfers.Step(1f / 60f);
        _transferInput.PointerMove(Centre + new Vector2(120f, 0f));
        for (var i = 0; i < 600; i++)
        {
            TransferFrame();
        }
    }

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady()
    {
        (_steady, _) = StartLevel();
        for (var i = 0; i < 600; i++)
        {
            _steady.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void TransferFrame()
    {
        // Every so often the drag turns round, so whichever side holds the size keeps sending.
        if (++_frame % FlipEvery == 0)
        {
            _direction = -_direction;
            _transferInput!.PointerMove(Centre + new Vector2(_direction * 120f, 0f));
        }

        _transfers!.Step(1f / 60f);
    }

    [Benchmark]
    public void SteadyFrame() => _steady!.Step(1f / 60f);

    [GlobalCleanup]
    public void Dispose()
    {
        _transfers?.Dispose();
        _steady?.Dispose();
        _transfers = null;
        _steady = null;
        GC.SuppressFinalize(this);
    }

    /// A level of the real scene with its gates and its end pushed out of reach, so it runs for ever: the
    /// gates still scroll (a benchmark run covers far less than the distance) but none is hit.
    private static (World World, ScriptedInput Input) StartLevel()
    {
        var input = new ScriptedInput();
        var world = new World(QuietServices.Create(), input);
        world.RegisterScene(GameScene.Index, new GameScene(GameScene.DefaultAssetDirectory));
        world.LoadScene(GameScene.Index);
        world.Step(1f / 60f);
        UIController.Instance.StartGame();
        var ahead = TrackAxis.Along(GameController.Instance.MapAlongAxis) * GatesAhead;
        var gates = ObstacleController.Instance!.obstacles;
        for (var i = 0; i < gates.Count; i++)
        {
            gates[i].Position += ahead;
        }
        if (!GameController.Instance.gameStarted)
        {
            throw new InvalidOperationException("the level did not start");
        }

        return (world, input);
    }
}

using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Scene;
using DuoGates.Play;

namespace DuoGates.Benchmarks;

/// <summary>The real scene in a headless world with the balanced bot at the controls, as <c>simulate</c> plays it.</summary>
internal sealed class PlayedLevel : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// A level that has not reached its end after this many frames is a fault of the benchmark's setup.
    private const int MaxFrames = 36_000;

    private readonly ScriptedInput _input = new();
    private LevelDriver? _driver;
    private bool _finishStarted;

    public PlayedLevel()
    {
        World = new World(QuietServices.Create(), _input);
        World.RegisterScene(GameScene.Index, new GameScene(GameScene.DefaultAssetDirectory));
        GameActions.GameFinishAnimationStarted += OnFinishStarted;
    }

    public World World { get; }

    public bool FinishStarted => _finishStarted;

    /// Reloads the scene and plays until the start prompt has been tapped and the level runs.
    public void Restart()
    {
        // A driver follows one level from its start prompt on.
        _driver?.Dispose();
        _driver = new LevelDriver(_input, new BalancedBot());
        _input.PointerRelease();
        World.LoadScene(GameScene.Index);
        _finishStarted = false;
        World.Step(FrameTime);
        StepUntil(() => GameController.Instance.gameStarted, "the level did not start");
    }

    /// One frame as the player and the game take it.
    public void Frame()
    {
        _driver!.BeforeFrame();
        World.Step(FrameTime);
    }

    public void StepUntil(Func<bool> done, string failure)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Frame();
        }

        throw new InvalidOperationException(failure);
    }

    public void Dispose()
    {
        GameActions.GameFinishAnimationStarted -= OnFinishStarted;
        _driver?.Dispose();
        World.Dispose();
    }

    private void OnFinishStarted() => _finishStarted = true;
}

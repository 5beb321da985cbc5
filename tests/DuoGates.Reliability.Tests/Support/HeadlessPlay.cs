/*
 * Runs the game scene without a window, with a bot supplying the input. The driver and the world
 * share one ScriptedInput: in each Step the driver writes to it, then the world advances a frame.
 * Finished levels reach the result list through the driver's callback, and an error or an endless
 * level surfaces as an exception.
 */
using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Game.Scene;
using DuoGates.Play;

namespace DuoGates.Reliability.Tests.Support;

/// The real scene in a headless world over the given services, played level after level by a bot.
public sealed class HeadlessPlay : IDisposable
{
    public const float FrameTime = 1f / 60f;
    /// <summary>
    /// At 60 frames a second this is 600 seconds, or ten minutes of game time.
    /// </summary>
    private const int MaxFramesPerLevel = 36_000;

    private readonly ScriptedInput _input = new();
    private readonly LevelDriver _driver;
    private readonly List<LevelResult> _levels = [];

    public HeadlessPlay(WorldServices services, string? assetDirectory = null, IBot? bot = null)
    {
        World = new World(services, _input);
        World.RegisterScene(GameScene.Index, new GameScene(assetDirectory ?? GameScene.DefaultAssetDirectory));
        World.LoadScene(GameScene.Index);
        _driver = new LevelDriver(_input, bot ?? new BalancedBot(), _levels.Add);
    }

    public World World { get; }

    public IReadOnlyList<LevelResult> Levels => _levels;

    /// Plays until that many more levels ended, calling the callback after every frame.
    public void PlayLevels(int count, Action? afterFrame = null)
    {
        // The target is relative to the levels already finished, so repeated calls continue the
        // same play.
        var target = _driver.LevelsFinished + count;
        while (_driver.LevelsFinished < target)
        {
            Step();
            afterFrame?.Invoke();
            if (_driver.FramesInLevel > MaxFramesPerLevel)
            {
                throw new InvalidOperationException($"level {_driver.LevelsFinished + 1} did not end");
            }
        }
    }

    public void Step()
    {
        // The driver goes first so that its input is in place for the frame about to run.
        _driver.BeforeFrame();
        World.Step(FrameTime);
        if (World.ErrorCount != 0)
        {
            throw new InvalidOperationException("the game reported an error: " + World.LastError);
        }
    }

    public void Dispose()
    {
        _driver.Dispose();
        World.Dispose();
    }
}

/*
 * Runs interface tests in a one-scene world: the constructor sets the game configuration, loads a
 * scene that makes a canvas and hands it to the test's build callback, then steps one frame. Tests
 * move time on with Step or StepSeconds and dispose the fixture to dispose the world. The
 * configuration is a static of GameController, so it stays in place after Dispose until something
 * sets it again.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Scene;

namespace DuoGates.Game.Tests.Support;

/// A headless world holding only what an interface test builds on a canvas, with the shipped tuning
/// (optionally changed) published as the game's configuration.
internal sealed class InterfaceFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public InterfaceFixture(Action<World, Node> build, Func<GameConfig, GameConfig>? tune = null)
    {
        var config = GameConfigAsset.Load(Path.Combine(GameScene.DefaultAssetDirectory, GameConfigAsset.FileName));
        // Set before the scene loads, so that what build creates can already read it.
        GameController.Config = tune is null ? config : tune(config);
        Services = WorldServices.ForTests(5);
        World = new World(Services);
        World.RegisterScene(0, new Definition(world =>
        {
            var canvas = world.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            build(world, canvas);
        }));
        World.LoadScene(0);
        Step();
    }

    public World World { get; }

    public WorldServices Services { get; }

    public RecordingLog Log => (RecordingLog)Services.Log;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>
    /// Taking 0.001 of a frame off before rounding up keeps float error from adding a frame: a
    /// quotient of 30.0001 still gives 30 steps, not 31.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / FrameTime) - 0.001f));

    public static Node Rect(World world, Node parent, string name, Vector3 at, Vector2 size)
    {
        var node = world.CreateNode(name, parent);
        node.Position = at;
        node.AddComponent<RectTransform>().Size = size;
        return node;
    }

    public void Dispose() => World.Dispose();

    private sealed class Definition(Action<World> build) : ISceneDefinition
    {
        public void Build(World world) => build(world);
    }
}

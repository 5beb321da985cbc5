using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Scene;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.Support;

/// The real game scene in a headless world, stepped at 1/60 s with scripted input and in-memory services.
/// Dispose it at the end of the test so its components leave the process-wide events.
public sealed class GameWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// edit changes the built scene before any of its hooks run, as the editor would.
    public GameWorld(int seed = 1, Func<GameConfig, GameConfig>? tune = null, ISettingsStore? store = null, string? assetDirectory = null, Action<World>? edit = null)
    {
        var defaults = WorldServices.ForTests(seed);
        Services = store is null ? defaults : new WorldServices
        {
            Store = store,
            Log = defaults.Log,
            Random = defaults.Random,
            Analytics = defaults.Analytics,
            Haptics = defaults.Haptics,
            Audio = defaults.Audio,
            Http = defaults.Http,
            Urls = defaults.Urls,
            Images = defaults.Images,
        };
        Input = new ScriptedInput();
        World = new World(Services, Input);
        var scene = new GameScene(assetDirectory ?? GameScene.DefaultAssetDirectory);
        Scene = tune is null ? scene : new GameScene(scene.Assets with { Config = tune(scene.Config) });
        World.RegisterScene(GameScene.Index, edit is null ? Scene : new Edited(Scene, edit));
        World.LoadScene(GameScene.Index);
        Step();
    }

    public World World { get; }

    public WorldServices Services { get; }

    public ScriptedInput Input { get; }

    public GameScene Scene { get; }

    public ISettingsStore Store => Services.Store;

    public RecordingLog Log => (RecordingLog)Services.Log;

    public RecordingHaptics Haptics => (RecordingHaptics)Services.Haptics;

    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;

    public GameController Game => GameController.Instance;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// Steps until the condition holds; false if it did not within the frame budget.
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Step(FrameTime);
        }

        return condition();
    }

    /// Starts the level the way the touch-to-start control does.
    public void StartLevel()
    {
        DuoGates.Game.UI.UIController.Instance.StartGame();
        Step();
    }

    public void Press(Vector2 at)
    {
        Input.PointerPress(at);
        Step();
    }

    /// Moves the held pointer in a few frames, as a finger would.
    public void DragTo(Vector2 to, int frames = 3)
    {
        var from = World.Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void Release()
    {
        Input.PointerRelease();
        Step();
    }

    /// A press and release on the centre of a button's rectangle.
    public void Click(Node button)
    {
        var rect = button.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"'{button.Name}' has no RectTransform to click");
        rect.GetScreenRect(out var min, out var max);
        Input.PointerPress((min + max) * 0.5f);
        Step();
        Input.PointerRelease();
        Step();
    }

    public void Dispose() => World.Dispose();

    private sealed class Edited(ISceneDefinition scene, Action<World> edit) : ISceneDefinition
    {
        public void Build(World world)
        {
            scene.Build(world);
            edit(world);
        }
    }
}

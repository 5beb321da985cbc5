using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Services;

namespace DuoGates.Replays;

/// Plays a replay again in a world of its own: the store holds the recorded start values in memory
/// (the player's own store is not touched), the generator and the clock stand where they stood.
public sealed class ReplayPlayer : IDisposable
{
    private readonly Replay _replay;
    private readonly ReplayInput _input = new();
    private readonly LevelTally _tally;
    private int _next;

    private ReplayPlayer(Replay replay, GameAssets assets, IAudioDevice? audio)
    {
        _replay = replay;
        var start = replay.Start;
        var store = new MemorySettingsStore();
        foreach (var (key, value) in start.Store)
        {
            store.SetInt(key, value);
        }

        var services = new WorldServices
        {
            Store = store,
            Log = new RecordingLog(),
            Random = new SystemRandom(start.Seed, start.RandomDraws),
            Analytics = new RecordingAnalytics(),
            Haptics = new RecordingHaptics(),
            Audio = audio ?? new RecordingAudioDevice(),
            Http = new NullDownloader(),
            Urls = new RecordingUrlOpener(),
            Images = new NullImageDecoder(),
        };
        World = new World(services, _input);
        World.Time.StartAt(start.ClockSeconds, start.ClockFrames);
        GameController.Direction = (DirectionOfIntermediateObj)start.Direction;
        World.RegisterScene(GameScene.Index, new GameScene(assets));
        World.LoadScene(GameScene.Index);
        _tally = new LevelTally();
    }

    public World World { get; }

    public List<LevelResult> Results { get; } = [];

    public bool Finished => _next >= _replay.Frames.Count;

    /// Refuses a replay this build would not play the same: another version or other assets.
    public static ReplayPlayer Open(Replay replay, string name, GameAssets assets, IAudioDevice? audio = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(assets);
        var start = replay.Start;
        if (start.GameVersion != GameBuild.Version)
        {
            throw new ReplayException($"{name}: recorded with duogates {start.GameVersion}; this is {GameBuild.Version}");
        }

        var changed = GameBuild.Changed(start.AssetHashes, GameBuild.AssetHashes(assets.Directory, GameBuild.PlayAssetFiles));
        if (changed.Count > 0)
        {
            throw new ReplayException($"{name}: recorded with other assets; changed since the recording: {string.Join(", ", changed)} (in {assets.Directory})");
        }

        if (!Enum.IsDefined((DirectionOfIntermediateObj)start.Direction) || start.ClockFrames < 0 || start.RandomDraws < 0)
        {
            throw new ReplayException($"{name}: the replay's start is damaged");
        }

        return new ReplayPlayer(replay, assets, audio);
    }

    /// The recorded time of the frame that comes next.
    public float NextDeltaSeconds => _replay.Frames[_next].DeltaSeconds;

    /// Steps the next recorded frame; <paramref name="step"/> is how (a plain step, or a window's frame).
    public void StepNext(Action<World, float> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var frame = _replay.Frames[_next++];
        if (!frame.SameScreen(World.Screen))
        {
            frame.ApplyScreen(World.Screen);
        }

        _input.Set(frame.Input);
        step(World, frame.DeltaSeconds);
        if (_tally.Poll(out var result))
        {
            Results.Add(result);
        }
    }

    /// Plays every frame headless.
    public List<LevelResult> PlayToEnd()
    {
        while (!Finished)
        {
            StepNext(static (world, dt) => world.Step(dt));
        }

        return Results;
    }

    public void Dispose()
    {
        _tally.Dispose();
        World.Dispose();
    }
}

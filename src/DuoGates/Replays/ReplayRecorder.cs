using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Services;

namespace DuoGates.Replays;

/// Records a world's frames as the engine receives them: it stands in as the world's input source,
/// passing on what the real one samples. Call BeforeStep before every World.Step and AfterStep after
/// it. One replay for the whole session, or one per level, each starting at the
/// scene load of its level so that it plays alone.
public sealed class ReplayRecorder : IInputSource, IDisposable
{
    private static readonly string[] KeysPlayReads =
        [StoreKeys.Level, StoreKeys.TotalLevel, StoreKeys.Money, StoreKeys.Score, StoreKeys.Sound, StoreKeys.Vibration];

    private readonly World _world;
    private readonly IInputSource _inner;
    private readonly int _seed;
    private readonly bool _onePerLevel;
    private readonly GameAssets _assets;
    private readonly List<KeyValuePair<string, string>> _assetHashes;
    private readonly LevelTally _tally = new();
    private Replay? _current;

    public ReplayRecorder(World world, int seed, GameAssets assets, bool onePerLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(assets);
        if (world.Services.Random is not SystemRandom)
        {
            throw new ArgumentException("a recorded world needs the game's own random generator", nameof(world));
        }

        _world = world;
        _inner = world.InputSource;
        _seed = seed;
        _onePerLevel = onePerLevel;
        _assets = assets;
        _assetHashes = GameBuild.AssetHashes(assets.Directory, GameBuild.PlayAssetFiles);
        world.InputSource = this;
    }

    /// After every level that ends: the replay that holds it (the session's, or the level's own).
    public event Action<Replay>? LevelRecorded;

    /// The replay being recorded, if any.
    public Replay? Current => _current;

    /// Starts a replay where one is due, with the state the coming step starts from.
    public void BeforeStep()
    {
        if (_current is null && (_world.SceneLoadPending || !_onePerLevel))
        {
            _current = new Replay(CaptureStart());
        }
    }

    public void Sample(InputFrame frame)
    {
        _inner.Sample(frame);
        if (_current is null)
        {
            return;
        }

        var copy = new InputFrame();
        InputFrameCodec.Copy(frame, copy);
        // The frame time as the world took it (clamped): the same time steps the same way again.
        var screen = _world.Screen;
        _current.Frames.Add(new ReplayFrame(_world.Time.DeltaTime, screen.PixelWidth, screen.PixelHeight, screen.IsFitted, copy));
    }

    public void AfterStep()
    {
        if (_current is null || !_tally.Poll(out var result))
        {
            return;
        }

        var replay = _current;
        replay.Results.Add(result);
        if (_onePerLevel)
        {
            _current = null;
        }

        LevelRecorded?.Invoke(replay);
    }

    public void Dispose()
    {
        _tally.Dispose();
        if (ReferenceEquals(_world.InputSource, this))
        {
            _world.InputSource = _inner;
        }
    }

    private ReplayStart CaptureStart()
    {
        var store = _world.Services.Store;
        var values = new List<KeyValuePair<string, int>>();
        foreach (var key in KeysPlayReads)
        {
            values.Add(new(key, store.GetInt(key)));
        }

        foreach (var skin in _assets.Skins)
        {
            values.Add(new(StoreKeys.Skin(skin.Name), store.GetInt(StoreKeys.Skin(skin.Name))));
        }

        return new ReplayStart(
            GameBuild.Version,
            _assetHashes,
            _seed,
            ((SystemRandom)_world.Services.Random).Draws,
            _world.Time.PreciseTimeSinceStart,
            _world.Time.FrameCount,
            (int)GameController.Direction,
            values);
    }
}

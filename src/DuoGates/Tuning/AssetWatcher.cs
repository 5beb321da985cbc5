using System.Diagnostics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Scene;
using DuoGates.Game.UI;

namespace DuoGates.Tuning;

/// Live tuning: watches the JSON assets of a folder and, when they change and still check out, makes
/// the next scene load (a restart or continue) use them; on the start screen, with no panel open, the
/// screen is loaded again at once, so the level started from it plays the edit. The game plays from a
/// private copy of the last good assets, so a half-saved or broken edit never reaches a level; its
/// one-line error is kept in <see cref="Error"/> (and in plain words in <see cref="Notice"/>) until the
/// folder is good again.
public sealed class AssetWatcher : IDisposable
{
    private static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(0.5);

    private readonly World _world;
    private readonly string _source;
    private readonly string _copies;
    private readonly string _watching;
    private readonly Stopwatch _sincePoll = Stopwatch.StartNew();
    private string _stamp;
    private string? _inUse;
    private int _generation;
    private bool _reloadOnStartScreen;
    private string? _notice;

    /// Takes a first copy of the folder's assets (they must be good) and registers the scene built from it.
    public AssetWatcher(World world, string assetDirectory)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _source = assetDirectory;
        _watching = $"Live tuning: watching {assetDirectory}";
        _copies = Directory.CreateTempSubdirectory("duogates-assets-").FullName;
        _stamp = Stamp();
        if (!TryTake(out var error))
        {
            Directory.Delete(_copies, recursive: true);
            throw new InvalidDataException(error);
        }
    }

    /// The folder the scene is built from now.
    public string AssetsInUse => _inUse!;

    /// The folder watched: the one a designer edits.
    public string Source => _source;

    /// The one-line error of the edit on disk, or null while the folder's assets are good.
    public string? Error { get; private set; }

    /// What the window shows about the watching: the folder, or what is wrong with an edit (file, field
    /// and problem in plain words). Lines are parted by "; ".
    public string Notice => _notice ?? _watching;

    /// Raised when new assets are taken; they apply from the next scene load.
    public event Action? AssetsChanged;

    /// Call once per frame: looks at the folder about twice a second.
    public void Tick()
    {
        ReloadStartScreen();
        if (_sincePoll.Elapsed < PollInterval)
        {
            return;
        }

        _sincePoll.Restart();
        Poll();
    }

    /// Looks at the folder now.
    public void Poll()
    {
        var stamp = Stamp();
        if (stamp == _stamp)
        {
            return;
        }

        _stamp = stamp;
        if (stamp == Gone)
        {
            // Moved or deleted: the level plays on from the copy in use, and the folder is watched for.
            Error = $"the assets folder {_source} is gone; playing on with the assets in use until it is back";
            _notice = $"The assets folder {_source} is gone: playing on with the assets in use until it is back.";
            return;
        }

        if (TryTake(out var error))
        {
            Error = null;
            _notice = null;
            _reloadOnStartScreen = true;
            AssetsChanged?.Invoke();
        }
        else
        {
            Error = error;
        }
    }

    /// After an edit is taken: loads the start screen again if that is where the player is, so the level
    /// started from it plays the edit. A panel on top (settings, a spinning wheel) is left alone until
    /// it closes; a level already started takes the edit at its restart or continue.
    public void ReloadStartScreen()
    {
        if (!_reloadOnStartScreen || _world.SceneLoadPending || GameController.Instance is not { } game || UIController.Instance is not { } ui)
        {
            return;
        }

        if (game.gameStarted)
        {
            _reloadOnStartScreen = false;
        }
        else if (ui.flow.Stack is [{ Name: ScreenNames.Start }])
        {
            _reloadOnStartScreen = false;
            _world.LoadScene(GameScene.Index);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_copies, recursive: true);
        }
        catch (IOException)
        {
            // A copy still open elsewhere: the temp folder is cleaned up by the system.
        }
    }

    // Copies first, then checks the copy: what was checked is exactly what will be played.
    private bool TryTake(out string? error)
    {
        var copy = Path.Combine(_copies, (++_generation).ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(copy);
            // Only the files play reads: an editor's lock or backup file beside them is none of the game's.
            foreach (var name in GameAssets.FileNames)
            {
                File.Copy(Path.Combine(_source, name), Path.Combine(copy, name));
            }

            var scene = new GameScene(GameAssets.Load(copy));
            _world.RegisterScene(GameScene.Index, scene);
        }
        catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException)
        {
            Directory.Delete(copy, recursive: true);
            error = e.Message;
            _notice = PlainWords(e) + "; The game plays on with the assets it had.";
            return false;
        }

        // The scene registered before is gone, and with it the last use of its copy.
        if (_inUse is not null)
        {
            Directory.Delete(_inUse, recursive: true);
        }

        _inUse = copy;
        error = null;
        return true;
    }

    /// "In map-pools.json, pools[1].leftObstaclePoints[3] is -4: it must be 0 or more."
    private static string PlainWords(Exception e) => e switch
    {
        AssetException { Field: "(file)" } a => $"{a.File} cannot be used: {a.Problem}.",
        AssetException { Value: "(missing)" } a => $"In {a.File}, {a.Field} is missing.",
        AssetException a => $"In {a.File}, {a.Field} is {a.Value}: {a.Problem}.",
        FileNotFoundException f => $"{Path.GetFileName(f.FileName)} is not in the folder.",
        _ => e.Message,
    };

    private const string Gone = "(gone)";

    private string Stamp()
    {
        try
        {
            var files = Directory.GetFiles(_source, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            var parts = new List<string>(files.Length);
            foreach (var file in files)
            {
                var info = new FileInfo(file);
                parts.Add($"{info.Name}:{info.Length}:{info.LastWriteTimeUtc.Ticks}");
            }

            return string.Join('|', parts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder, or a file listed a moment ago, is not there now.
            return Gone;
        }
    }
}

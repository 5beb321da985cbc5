using System.Diagnostics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Scene;

namespace DuoGates.Tuning;

/// Live tuning: watches the JSON assets of a folder and, when they change and still check out, makes
/// the next scene load (a restart or continue) use them. The game plays from a private copy of the
/// last good assets, so a half-saved or broken edit never reaches a level; its one-line error is kept
/// in <see cref="Error"/> until the folder is good again.
public sealed class AssetWatcher : IDisposable
{
    private static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(0.5);

    private readonly World _world;
    private readonly string _source;
    private readonly string _copies;
    private readonly Stopwatch _sincePoll = Stopwatch.StartNew();
    private string _stamp;
    private string? _inUse;
    private int _generation;

    /// Takes a first copy of the folder's assets (they must be good) and registers the scene built from it.
    public AssetWatcher(World world, string assetDirectory)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _source = assetDirectory;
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

    /// The one-line error of the edit on disk, or null while the folder's assets are good.
    public string? Error { get; private set; }

    /// Raised when new assets are taken; they apply from the next scene load.
    public event Action? AssetsChanged;

    /// Call once per frame: looks at the folder about twice a second.
    public void Tick()
    {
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
        if (TryTake(out var error))
        {
            Error = null;
            AssetsChanged?.Invoke();
        }
        else
        {
            Error = error;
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
            foreach (var file in Directory.GetFiles(_source, "*.json"))
            {
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }

            var scene = new GameScene(GameAssets.Load(copy));
            _world.RegisterScene(GameScene.Index, scene);
        }
        catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException)
        {
            Directory.Delete(copy, recursive: true);
            error = e.Message;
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

    private string Stamp()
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
}

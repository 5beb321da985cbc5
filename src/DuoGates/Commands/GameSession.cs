using DuoGates.Crash;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Scene;
using DuoGates.Services;

namespace DuoGates.Commands;

/// What every command opens before it plays: checked assets, the data folder (one game at a time) and
/// the real services.
public sealed class GameSession : IDisposable
{
    private readonly DataFolderLock _folderLock;
    private readonly DesktopServices _desktop;

    private GameSession(DataFolderLock folderLock, DesktopServices desktop)
    {
        _folderLock = folderLock;
        _desktop = desktop;
    }

    /// The JSON assets: `--assets-dir`, else the Assets folder next to the program.
    public static string AssetDirectory { get; set; } = GameScene.DefaultAssetDirectory;

    /// `--verbose`: also log every haptic pulse.
    public static bool Verbose { get; set; }

    public WorldServices Services => _desktop.Services;

    public string DataFolder => _desktop.DataFolder;

    /// Why progress cannot be saved right now ("disk full"); null while it can.
    public string? SaveProblem => _desktop.Store.SaveProblem;

    /// True once a write of this run failed: a run that says it played must not also claim it saved.
    public bool AnyWriteFailed => _desktop.Store.AnyWriteFailed;

    /// Where a damaged store found at start was kept; null when there was none.
    public string? DamagedStoreKeptIn => _desktop.Store.MovedAsideTo;

    /// Reads and checks every asset, once for the whole run; a bad one is reported as one line and null
    /// returned.
    public static GameAssets? LoadAssets(TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            return GameAssets.Load(AssetDirectory);
        }
        catch (AssetException e)
        {
            errors.WriteLine("duogates: " + e.Message);
            return null;
        }
    }

    /// Picks and creates the data folder and takes its lock; null (said in one line) when another
    /// instance is using it.
    public static DataFolderLock? LockDataFolder(string? dataDir, TextWriter errors, out string folder)
    {
        ArgumentNullException.ThrowIfNull(errors);
        folder = DuoGates.Services.DataFolder.Resolve(dataDir);
        CrashReport.DataFolder = folder;
        if (DataFolderLock.TryAcquire(folder, out var folderLock))
        {
            return folderLock;
        }

        errors.WriteLine($"duogates: another DuoGates is using {folder}");
        return null;
    }

    /// Services for a headless run: standard output carries nothing but the results, standard error the
    /// warnings. Null when another instance holds the data folder.
    public static GameSession? OpenHeadless(string? dataDir, int seed, TextWriter errors)
    {
        var folderLock = LockDataFolder(dataDir, errors, out var folder);
        return folderLock is null ? null : Open(folderLock, folder, seed, audio: null, haptics: null, errors);
    }

    /// Services for the window over a folder already locked: the window's audio device and the gamepad's
    /// rumble.
    public static GameSession OpenDesktop(DataFolderLock folderLock, string dataFolder, int? seed, IAudioDevice? audio, IHaptics? haptics, TextWriter errors) =>
        Open(folderLock, dataFolder, seed, audio, haptics, errors);

    public void Dispose()
    {
        _desktop.Dispose();
        _folderLock.Dispose();
    }

    private static GameSession Open(DataFolderLock folderLock, string folder, int? seed, IAudioDevice? audio, IHaptics? haptics, TextWriter errors)
    {
        try
        {
            return new GameSession(folderLock, DesktopServices.Create(folder, seed, audio, errors, haptics, Verbose));
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }
}

using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Scene;
using DuoGates.Services;

namespace DuoGates.Commands;

/// What every command opens before it plays: checked assets, the data folder and the real services.
public sealed class GameSession : IDisposable
{
    private readonly DesktopServices _desktop;

    private GameSession(DesktopServices desktop) => _desktop = desktop;

    /// The JSON assets: `--assets-dir`, else the Assets folder next to the program.
    public static string AssetDirectory { get; set; } = GameScene.DefaultAssetDirectory;

    public WorldServices Services => _desktop.Services;

    public string DataFolder => _desktop.DataFolder;

    /// Checks every asset; a bad one is reported as one line and nothing else happens.
    public static bool TryValidateAssets(TextWriter errors)
    {
        try
        {
            GameAssets.ValidateAll(AssetDirectory);
            return true;
        }
        catch (AssetException e)
        {
            errors.WriteLine("duogates: " + e.Message);
            return false;
        }
    }

    public static string ResolveDataFolder(string? explicitFolder) => DuoGates.Services.DataFolder.Resolve(explicitFolder);

    /// Services for a headless run: developer log lines go to the log file only, so standard output
    /// carries nothing but the results.
    public static GameSession OpenHeadless(string? dataDir, int seed) =>
        new(DesktopServices.Create(dataDir, seed, audio: null, console: TextWriter.Null));

    /// Services for the window: the window's audio device and the gamepad's rumble; the log also goes to
    /// standard error.
    public static GameSession OpenDesktop(string dataFolder, int? seed, IAudioDevice? audio, IHaptics? haptics) =>
        new(DesktopServices.Create(dataFolder, seed, audio, haptics: haptics));

    public void Dispose() => _desktop.Dispose();
}

using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// The real services for a desktop run, built over one data folder, and the one place that closes them
/// (the store's file, the log, the analytics file, the HTTP client) when the program ends.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    private readonly FileLog _log;
    private readonly SqliteSettingsStore _store;
    private readonly JsonLinesAnalytics _analytics;
    private readonly HttpDownloader _http;

    private DesktopServices(string dataFolder, int? seed, IAudioDevice? audio, TextWriter? console, IHaptics? haptics, bool verbose)
    {
        DataFolder = dataFolder;
        _log = new FileLog(dataFolder, console, FileLog.RotateAtBytes, tellOwnFailure: false);
        _store = new SqliteSettingsStore(dataFolder, _log);
        _analytics = new JsonLinesAnalytics(dataFolder, _log);
        if (_log.OpenProblem is { } problem)
        {
            // A folder that takes no files is told once, by the store's line; the log and the analytics
            // keep quiet about the same cause. A log file alone that cannot be written is told on its own.
            if (_store.IsPersistent)
            {
                _log.Warning($"log: cannot write {_log.FilePath} ({problem}); warnings go on to the console only");
            }
            else
            {
                _analytics.TurnOff();
            }
        }
        _http = new HttpDownloader();
        Services = new WorldServices
        {
            Store = _store,
            Log = _log,
            Random = new SystemRandom(seed),
            Analytics = _analytics,
            Haptics = new LoggingHaptics(_log, haptics, verbose),
            Audio = audio ?? new SilentAudioDevice(),
            Http = _http,
            Urls = new DesktopUrlOpener(_log),
            Images = new SkiaImageDecoder(),
        };
    }

    public string DataFolder { get; }

    public WorldServices Services { get; }

    /// <summary>The settings store, for what it can tell of saving (the notice, the exit status).</summary>
    public SqliteSettingsStore Store => _store;

    /// <summary>
    /// Builds the services over <paramref name="dataFolder"/> (or the folder <see cref="DuoGates.Services.DataFolder"/>
    /// picks when null). A seed makes the random numbers repeat; the audio device is the window's, or
    /// silent when there is none. Warnings also go to <paramref name="console"/> (standard error when null).
    /// Haptic pulses reach <paramref name="haptics"/> (a gamepad) when given; verbose also logs each of them.
    /// </summary>
    public static DesktopServices Create(string? dataFolder = null, int? seed = null, IAudioDevice? audio = null, TextWriter? console = null, IHaptics? haptics = null, bool verbose = false) =>
        new(DuoGates.Services.DataFolder.Resolve(dataFolder), seed, audio, console, haptics, verbose);

    public void Dispose()
    {
        _http.Dispose();
        _analytics.Dispose();
        _store.Dispose();
        _log.Dispose();
    }
}

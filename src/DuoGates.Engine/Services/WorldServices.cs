namespace DuoGates.Engine.Services;

/// <summary>Every service the game reaches through <see cref="Platform"/>, in one swappable place.</summary>
public sealed class WorldServices
{
    public required ISettingsStore Store { get; init; }

    public required ILog Log { get; init; }

    public required IRandom Random { get; init; }

    public required IAnalytics Analytics { get; init; }

    public required IHaptics Haptics { get; init; }

    public required IAudioDevice Audio { get; init; }

    public required IDownloader Http { get; init; }

    public required IUrlOpener Urls { get; init; }

    public required IImageDecoder Images { get; init; }

    public ResourceStore Resources { get; } = new();

    /// <summary>In-memory doubles everywhere; cast a member to its recording type to read what it got.</summary>
    public static WorldServices ForTests(int seed = 1) => new()
    {
        Store = new MemorySettingsStore(),
        Log = new RecordingLog(),
        Random = new SeededRandom(seed),
        Analytics = new RecordingAnalytics(),
        Haptics = new RecordingHaptics(),
        Audio = new RecordingAudioDevice(),
        Http = new NullDownloader(),
        Urls = new RecordingUrlOpener(),
        Images = new NullImageDecoder(),
    };
}

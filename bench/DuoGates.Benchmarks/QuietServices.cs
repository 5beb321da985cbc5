using DuoGates.Engine.Services;
using DuoGates.Services;

namespace DuoGates.Benchmarks;

/// <summary>
/// The test doubles, except that nothing keeps what it is told: the recording log, haptics and analytics
/// add an entry per line, pulse and event, and those growing lists would count as the frame's bytes.
/// </summary>
internal static class QuietServices
{
    public static WorldServices Create() => new()
    {
        Store = new MemorySettingsStore(),
        Log = new QuietLog(),
        Random = new SeededRandom(1),
        Analytics = new QuietAnalytics(),
        Haptics = new QuietHaptics(),
        Audio = new SilentAudioDevice(),
        Http = new NullDownloader(),
        Urls = new RecordingUrlOpener(),
        Images = new NullImageDecoder(),
    };

    private sealed class QuietLog : ILog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }
    }

    private sealed class QuietAnalytics : IAnalytics
    {
        public void LevelStarted(string level)
        {
        }

        public void LevelFinished(bool completed, float score)
        {
        }
    }

    private sealed class QuietHaptics : IHaptics
    {
        public void Play(HapticPattern pattern)
        {
        }

        public void Vibrate(int milliseconds)
        {
        }
    }
}

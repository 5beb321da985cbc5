using DuoGates.Engine.Audio;
using DuoGates.Engine.Services;
using DuoGates.Game.Feedback;
using DuoGates.Services;

namespace DuoGates.Benchmarks;

/// <summary>
/// The test doubles, except that nothing keeps what it is told: the recording log, haptics and analytics
/// add an entry per line, pulse and event, and those growing lists would count as the frame's bytes. The
/// audio is a real mixer with the game's sounds made, so the frames pay for the cues and the music as a
/// game with a sound device does (the mixing itself is the device's thread's; see MixerBenchmark).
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
        Audio = new MixingDevice(),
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

    private sealed class MixingDevice : IAudioDevice
    {
        private readonly Dictionary<AudioSource, VoiceHandle> _voices = new(16, ReferenceEqualityComparer.Instance);

        public MixingDevice()
        {
            SoundBank.Prepare();
            while (SoundBank.Ready is null)
            {
                Thread.Sleep(10);
            }
        }

        public AudioMixer Mixer { get; } = new();

        AudioMixer? IAudioDevice.Mixer => Mixer;

        public float MasterVolume
        {
            get => Mixer.Master;
            set => Mixer.Master = value;
        }

        public void Play(AudioSource source, AudioClip clip)
        {
            if (_voices.TryGetValue(source, out var voice))
            {
                Mixer.Stop(voice);
            }

            _voices[source] = Mixer.Start(clip, source.Category, source.Volume);
        }

        public void Stop(AudioSource source)
        {
            if (_voices.TryGetValue(source, out var voice))
            {
                Mixer.Stop(voice);
            }
        }

        public bool IsPlaying(AudioSource source) => _voices.TryGetValue(source, out var voice) && Mixer.IsPlaying(voice);

        public void PauseAll()
        {
            Mixer.SetPaused(SoundCategory.Music, true);
            Mixer.SetPaused(SoundCategory.Effects, true);
        }

        public void ResumeAll()
        {
            Mixer.SetPaused(SoundCategory.Music, false);
            Mixer.SetPaused(SoundCategory.Effects, false);
        }
    }
}

using DuoGates.Engine.Audio;

namespace DuoGates.Engine.Services;

/// <summary>
/// An audio device that keeps every play, for tests. A source counts as playing from its play until
/// it is stopped (there is no clock here).
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioClip> _played = [];
    private readonly Dictionary<AudioSource, AudioClip> _playing = [];

    /// <summary>Every clip played, in order.</summary>
    public IReadOnlyList<AudioClip> Played => _played;

    public void Play(AudioSource source, AudioClip clip)
    {
        _played.Add(clip);
        _playing[source] = clip;
    }

    public void Stop(AudioSource source) => _playing.Remove(source);

    public bool IsPlaying(AudioSource source) => !IsPaused && _playing.ContainsKey(source);

    /// <summary>Between <see cref="PauseAll"/> and <see cref="ResumeAll"/>.</summary>
    public bool IsPaused { get; private set; }

    public float MasterVolume
    {
        get => Mixer.Master;
        set => Mixer.Master = value;
    }

    /// <summary>A real mixer nobody listens to: tests render it or read its voices.</summary>
    public AudioMixer Mixer { get; } = new();

    AudioMixer? IAudioDevice.Mixer => Mixer;

    public void PauseAll()
    {
        IsPaused = true;
        Mixer.SetPaused(SoundCategory.Music, true);
        Mixer.SetPaused(SoundCategory.Effects, true);
    }

    public void ResumeAll()
    {
        IsPaused = false;
        Mixer.SetPaused(SoundCategory.Music, false);
        Mixer.SetPaused(SoundCategory.Effects, false);
    }
}

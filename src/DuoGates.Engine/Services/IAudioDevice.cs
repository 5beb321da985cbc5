using DuoGates.Engine.Audio;

namespace DuoGates.Engine.Services;

/// <summary>Plays clips for audio sources (one sound per source, a new play cuts the previous one) and
/// mixes the game's other sounds.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Every sound holds where it is (a paused game); <see cref="ResumeAll"/> goes on from there.</summary>
    void PauseAll();

    void ResumeAll();

    /// <summary>The loudness of everything, 0..1, on top of each source's own volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>Where cues and music play beside the sources; null when nothing can be heard.</summary>
    AudioMixer? Mixer { get; }
}

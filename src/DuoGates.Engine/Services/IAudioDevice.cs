using DuoGates.Engine.Audio;

namespace DuoGates.Engine.Services;

/// <summary>Plays clips for audio sources: one sound per source, a new play cuts the previous one.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);
}

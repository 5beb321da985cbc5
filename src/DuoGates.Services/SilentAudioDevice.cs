using DuoGates.Engine.Audio;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>The audio device when there is none: nothing is heard, so nothing is ever playing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Play(AudioSource source, AudioClip clip)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public bool IsPlaying(AudioSource source) => false;

    public float MasterVolume { get; set; } = 1f;

    public AudioMixer? Mixer => null;

    public void PauseAll()
    {
    }

    public void ResumeAll()
    {
    }
}

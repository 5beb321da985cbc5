using DuoGates.Engine.Audio;
using DuoGates.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Plays clips through Raylib's audio device. Each clip becomes one sound the first time it is played;
/// each source plays through an alias of it, so two sources can play one clip at once while a new play on
/// a source cuts only that source. Without an audio device everything is silent and nothing fails.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(16, ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new(16);
    private readonly List<Sound> _held = [];
    private readonly Stack<Voice> _spareVoices = new();
    private float _masterVolume = 1f;

    public RaylibAudioDevice()
    {
        // A machine without sound is no fault: the caller says so once, and nothing else reaches the console.
        AlsaErrors.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = IsAudioDeviceReady();
    }

    /// <summary>False when the machine has no audio device: plays are then ignored.</summary>
    public bool IsReady { get; }

    public int CachedClipCount => _sounds.Count;

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!IsReady)
        {
            return;
        }

        if (_voices.TryGetValue(source, out var voice))
        {
            StopSound(voice.Sound);
            if (!ReferenceEquals(voice.Clip, clip))
            {
                // Another clip on this source: the same voice takes an alias of it.
                UnloadSoundAlias(voice.Sound);
                voice.Take(clip, LoadSoundAlias(SoundFor(clip)));
            }
        }
        else
        {
            DropVoicesOfDestroyedSources();
            voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
            voice.Take(clip, LoadSoundAlias(SoundFor(clip)));
            _voices.Add(source, voice);
        }

        SetSoundVolume(voice.Sound, source.Volume);
        PlaySound(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            StopSound(voice.Sound);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var voice) && IsSoundPlaying(voice.Sound);

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsReady)
            {
                SetMasterVolume(_masterVolume);
            }
        }
    }

    public void PauseAll()
    {
        foreach (var voice in _voices.Values)
        {
            if (IsSoundPlaying(voice.Sound))
            {
                PauseSound(voice.Sound);
                _held.Add(voice.Sound);
            }
        }
    }

    public void ResumeAll()
    {
        foreach (var sound in _held)
        {
            ResumeSound(sound);
        }

        _held.Clear();
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
        }

        foreach (var sound in _sounds.Values)
        {
            UnloadSound(sound);
        }

        _voices.Clear();
        _sounds.Clear();
        if (IsReady)
        {
            CloseAudioDevice();
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = ToSound(clip);
            _sounds.Add(clip, sound);
        }

        return sound;
    }

    private static unsafe Sound ToSound(AudioClip clip)
    {
        var samples = clip.Samples;

        // An empty clip still needs one frame of data to make a valid sound.
        int count = Math.Max(samples.Length, 1);
        var pcm = new short[count];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsFinite(s) ? (short)(Math.Clamp(s, -1f, 1f) * short.MaxValue) : (short)0;
        }

        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)count,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return LoadSoundFromWave(wave);
        }
    }

    private void DropVoicesOfDestroyedSources()
    {
        foreach (var pair in _voices)
        {
            if (pair.Key.Node.IsDestroyed)
            {
                _gone.Add(pair.Key);
            }
        }

        for (int i = 0; i < _gone.Count; i++)
        {
            var voice = _voices[_gone[i]];
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
            _voices.Remove(_gone[i]);
            _spareVoices.Push(voice);
        }

        _gone.Clear();
    }

    /// <summary>A source's alias of the clip it plays; kept and given the next clip or source, so sounds
    /// changing in play (and a new level's sources) allocate nothing.</summary>
    private sealed class Voice
    {
        public AudioClip? Clip { get; private set; }

        public Sound Sound { get; private set; }

        public void Take(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }
    }
}

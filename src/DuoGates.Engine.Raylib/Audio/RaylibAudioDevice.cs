using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DuoGates.Engine.Audio;
using DuoGates.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Plays everything through one mixer streamed to Raylib's audio device: each source has a voice of its
/// own (a new play on a source cuts only that source, with a short fade), and the game's cues and music
/// take the other voices. The device's thread pulls the mix as it needs it, so a slow frame never makes a
/// gap. Without an audio device everything is silent and nothing fails.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // About 23 ms a buffer: a press is heard at once, and a frame hitch of a few hundred ms does not starve
    // the stream because the device's thread renders, not the game's.
    private const int BufferFrames = 1024;

    private static AudioMixer? _streamed;

    private readonly Dictionary<AudioSource, VoiceHandle> _voices = new(16, ReferenceEqualityComparer.Instance);
    private readonly AudioMixer _mixer = new();
    private AudioStream _stream;

    public RaylibAudioDevice()
    {
        // A machine without sound is no fault: the caller says so once, and nothing else reaches the console.
        AlsaErrors.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = IsAudioDeviceReady();
        if (IsReady)
        {
            Open();
        }
    }

    /// <summary>False when the machine has no audio device: plays are then ignored.</summary>
    public bool IsReady { get; }

    public AudioMixer? Mixer => IsReady ? _mixer : null;

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!IsReady)
        {
            return;
        }

        if (_voices.TryGetValue(source, out var playing))
        {
            _mixer.Stop(playing);
        }
        else
        {
            DropVoicesOfDestroyedSources();
        }

        _voices[source] = _mixer.Start(clip, source.Category, source.Volume);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            _mixer.Stop(voice);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var voice) && _mixer.IsPlaying(voice);

    public float MasterVolume
    {
        get => _mixer.Master;
        set => _mixer.Master = value;
    }

    /// <summary>A paused game holds its music and effects; the interface of the pause panel still answers.</summary>
    public void PauseAll()
    {
        _mixer.SetPaused(SoundCategory.Music, true);
        _mixer.SetPaused(SoundCategory.Effects, true);
    }

    public void ResumeAll()
    {
        _mixer.SetPaused(SoundCategory.Music, false);
        _mixer.SetPaused(SoundCategory.Effects, false);
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        _streamed = null;
        CloseAudioDevice();
    }

    private unsafe void Open()
    {
        SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = LoadAudioStream((uint)_mixer.SampleRate, 32, 1);
        _streamed = _mixer;
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
    }

    // Called on the device's thread for the next frames of the stream (mono 32-bit float).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (_streamed is { } mixer)
            {
                mixer.Render(output);
            }
            else
            {
                output.Clear();
            }
        }
#pragma warning disable CA1031 // an exception must not cross into the native audio thread
        catch (Exception)
#pragma warning restore CA1031
        {
            output.Clear();
        }
    }

    private void DropVoicesOfDestroyedSources()
    {
        List<AudioSource>? gone = null;
        foreach (var pair in _voices)
        {
            if (pair.Key.Node.IsDestroyed)
            {
                (gone ??= []).Add(pair.Key);
            }
        }

        if (gone is null)
        {
            return;
        }

        foreach (var source in gone)
        {
            _mixer.Stop(_voices[source]);
            _voices.Remove(source);
        }
    }
}

namespace DuoGates.Engine.Audio;

/// <summary>
/// Mixes many clips into one mono stream: a fixed set of voices, each with its own volume, pitch and fades,
/// summed through a bus per category (music, effects, interface) under a master volume, a mute switch,
/// the music's ducking and a peak limiter at -1 dBFS. Volume changes, pauses and cut voices ramp over a
/// few milliseconds so nothing clicks. The game thread starts and steers voices while the device's thread
/// renders: every call takes one lock, and rendering allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices that effects and interface sounds may hold at once; an older one fades to make room.</summary>
    public const int CueVoices = 16;

    /// <summary>The ceiling of the mix: -1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>The fade of a voice cut or stolen, in seconds: short, but long enough not to click.</summary>
    public const float CutFade = 0.006f;

    private const int VoiceCount = 24;
    private const int Piece = 256;
    private const float BusFadeSeconds = 0.03f;
    private const float DuckFadeSeconds = 0.3f;
    private const float LimiterRelease = 0.9995f;

    private readonly object _lock = new();
    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly Bus[] _buses = new Bus[3];
    private readonly int _sampleRate;
    private long _started;
    private float _master = 1f;
    private bool _muted;
    private float _limiterPeak;

    public AudioMixer(int sampleRate = ClipSynth.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _sampleRate = sampleRate;
        for (int i = 0; i < _voices.Length; i++)
        {
            _voices[i] = new Voice();
        }

        for (int i = 0; i < _buses.Length; i++)
        {
            _buses[i] = new Bus();
        }
    }

    public int SampleRate => _sampleRate;

    /// <summary>The loudness of everything, 0..1.</summary>
    public float Master
    {
        get => _master;
        set
        {
            lock (_lock)
            {
                _master = MathUtil.Clamp01(value);
            }
        }
    }

    /// <summary>Silences everything (the sound switch) while voices go on playing unheard.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            lock (_lock)
            {
                _muted = value;
            }
        }
    }

    /// <summary>Music sinks to this share of its volume while true (under the payout, the skin reveal).</summary>
    public const float DuckedMusic = 0.35f;

    public bool MusicDucked
    {
        get => _buses[(int)SoundCategory.Music].Ducked;
        set
        {
            lock (_lock)
            {
                _buses[(int)SoundCategory.Music].Ducked = value;
            }
        }
    }

    /// <summary>Voices sounding now (fading ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_lock)
            {
                int count = 0;
                for (int i = 0; i < _voices.Length; i++)
                {
                    count += _voices[i].Active ? 1 : 0;
                }

                return count;
            }
        }
    }

    public float VolumeOf(SoundCategory category) => _buses[(int)category].Volume;

    /// <summary>A category's volume, 0..1.</summary>
    public void SetVolume(SoundCategory category, float volume)
    {
        lock (_lock)
        {
            _buses[(int)category].Volume = MathUtil.Clamp01(volume);
        }
    }

    /// <summary>A paused category holds its voices where they are (after a short fade) until resumed.</summary>
    public void SetPaused(SoundCategory category, bool paused)
    {
        lock (_lock)
        {
            _buses[(int)category].Paused = paused;
        }
    }

    /// <summary>
    /// Starts a clip: volume 0..1, pitch as a rate (2 is an octave up), looped or once, rising from silence
    /// over fadeIn seconds. When the effects and interface voices are all taken, the oldest fades out.
    /// </summary>
    public VoiceHandle Start(AudioClip clip, SoundCategory category, float volume = 1f, float pitch = 1f, bool loop = false, float fadeIn = 0.002f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_lock)
        {
            if (category != SoundCategory.Music && CountCueVoices() >= CueVoices)
            {
                FadeOut(OldestCueVoice(), CutFade);
            }

            int index = FreeVoice();
            var voice = _voices[index];
            voice.Begin(clip, category, MathUtil.Clamp01(volume), pitch * clip.SampleRate / _sampleRate, loop, FadeStep(fadeIn), ++_started);
            return new VoiceHandle(index, voice.Generation);
        }
    }

    /// <summary>Moves a voice's volume there over the given seconds (a crossfade, a layer coming in).</summary>
    public void SetVolume(VoiceHandle handle, float volume, float seconds)
    {
        lock (_lock)
        {
            if (Find(handle) is { } voice)
            {
                voice.Target = MathUtil.Clamp01(volume);
                voice.Step = FadeStep(seconds);
                voice.EndAtSilence = false;
            }
        }
    }

    /// <summary>Fades a voice out over the given seconds and frees it.</summary>
    public void Stop(VoiceHandle handle, float seconds = CutFade)
    {
        lock (_lock)
        {
            if (Find(handle) is { } voice)
            {
                FadeOut(voice, seconds);
            }
        }
    }

    public bool IsPlaying(VoiceHandle handle)
    {
        lock (_lock)
        {
            return Find(handle) is not null;
        }
    }

    /// <summary>Fills the buffer with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (_lock)
        {
            // Nothing sounding and the limiter at rest: silence, without walking the voices.
            if (_limiterPeak < 1e-6f && !AnyActive())
            {
                return;
            }

            // In short pieces, so a change of volume ramps over a few milliseconds whatever the buffer's size.
            for (int at = 0; at < output.Length; at += Piece)
            {
                RenderPiece(output.Slice(at, Math.Min(Piece, output.Length - at)));
            }
        }
    }

    private void RenderPiece(Span<float> output)
    {
        {
            float busStep = output.Length / (BusFadeSeconds * _sampleRate);
            float duckStep = output.Length / (DuckFadeSeconds * _sampleRate);
            for (int b = 0; b < _buses.Length; b++)
            {
                _buses[b].Advance(_muted ? 0f : _master, busStep, duckStep);
            }

            for (int i = 0; i < _voices.Length; i++)
            {
                var voice = _voices[i];
                if (voice.Active)
                {
                    var bus = _buses[(int)voice.Category];
                    if (bus.Holding)
                    {
                        continue;
                    }

                    voice.MixInto(output, bus.From, bus.To);
                }
            }

            Limit(output);
        }
    }

    private bool AnyActive()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active)
            {
                return true;
            }
        }

        return false;
    }

    // Instant attack, slow release: the mix never passes the ceiling, and quiet passages are untouched.
    private void Limit(Span<float> output)
    {
        float peak = _limiterPeak;
        for (int i = 0; i < output.Length; i++)
        {
            float level = MathF.Abs(output[i]);
            peak = MathF.Max(level, peak * LimiterRelease);
            if (peak > Ceiling)
            {
                output[i] *= Ceiling / peak;
            }
        }

        _limiterPeak = peak;
    }

    private float FadeStep(float seconds) => seconds <= 0f ? 1f : 1f / (seconds * _sampleRate);

    private void FadeOut(Voice voice, float seconds)
    {
        voice.Target = 0f;
        voice.Step = MathF.Max(voice.Step, FadeStep(seconds));
        voice.EndAtSilence = true;
    }

    private Voice? Find(VoiceHandle handle)
    {
        if ((uint)handle.Index >= (uint)_voices.Length)
        {
            return null;
        }

        var voice = _voices[handle.Index];
        return voice.Active && voice.Generation == handle.Generation ? voice : null;
    }

    private int CountCueVoices()
    {
        int count = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            count += v.Active && !v.EndAtSilence && v.Category != SoundCategory.Music ? 1 : 0;
        }

        return count;
    }

    private Voice OldestCueVoice()
    {
        Voice? oldest = null;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (v.Active && !v.EndAtSilence && v.Category != SoundCategory.Music && (oldest is null || v.Order < oldest.Order))
            {
                oldest = v;
            }
        }

        return oldest!;
    }

    // A free voice, else the one closest to silence among those fading out, else the oldest of all.
    private int FreeVoice()
    {
        int best = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (!v.Active)
            {
                return i;
            }

            if (v.EndAtSilence && (best < 0 || v.Gain < _voices[best].Gain))
            {
                best = i;
            }
        }

        if (best >= 0)
        {
            return best;
        }

        best = 0;
        for (int i = 1; i < _voices.Length; i++)
        {
            if (_voices[i].Order < _voices[best].Order)
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>One category's share of the mix, moved smoothly from buffer to buffer.</summary>
    private sealed class Bus
    {
        public float Volume = 1f;
        public bool Paused;
        public bool Ducked;
        public float From = 1f;
        public float To = 1f;
        private float _duck = 1f;

        /// <summary>Paused and already faded out: its voices do not move.</summary>
        public bool Holding => Paused && From == 0f && To == 0f;

        public void Advance(float master, float step, float duckStep)
        {
            _duck = Toward(_duck, Ducked ? DuckedMusic : 1f, duckStep);
            From = To;
            To = Toward(From, Paused ? 0f : Volume * master * _duck, step);
        }

        private static float Toward(float from, float to, float step) =>
            from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
    }

    private sealed class Voice
    {
        private AudioClip? _clip;
        private double _position;
        private double _rate;
        private bool _loop;

        public bool Active;
        public int Generation;
        public long Order;
        public SoundCategory Category;
        public float Gain;
        public float Target;
        public float Step;
        public bool EndAtSilence;

        public void Begin(AudioClip clip, SoundCategory category, float volume, double rate, bool loop, float step, long order)
        {
            _clip = clip;
            _position = 0;
            _rate = rate > 0 ? rate : 1;
            _loop = loop;
            Category = category;
            Gain = 0f;
            Target = volume;
            Step = step;
            EndAtSilence = false;
            Order = order;
            Generation++;
            Active = clip.Samples.Length > 0;
        }

        /// <summary>Adds this voice's next samples, the bus gain moving from one value to the other across them.</summary>
        public void MixInto(Span<float> output, float busFrom, float busTo)
        {
            var samples = _clip!.Samples;
            int length = samples.Length;
            float busStep = (busTo - busFrom) / output.Length;
            float bus = busFrom;
            for (int i = 0; i < output.Length; i++)
            {
                if (Gain != Target)
                {
                    Gain = Gain < Target ? MathF.Min(Target, Gain + Step) : MathF.Max(Target, Gain - Step);
                }

                if (EndAtSilence && Gain <= 0f)
                {
                    Active = false;
                    return;
                }

                int at = (int)_position;
                float frac = (float)(_position - at);
                float a = samples[at];
                float b = at + 1 < length ? samples[at + 1] : (_loop ? samples[0] : 0f);
                output[i] += (a + ((b - a) * frac)) * Gain * bus;
                bus += busStep;
                _position += _rate;
                if (_position >= length)
                {
                    if (!_loop)
                    {
                        Active = false;
                        return;
                    }

                    _position -= length;
                }
            }
        }
    }
}

/// <summary>A voice of the <see cref="AudioMixer"/> as it was started; stale once the voice plays something else.</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static VoiceHandle None => new(-1, 0);
}

namespace DuoGates.Engine.Audio;

/// <summary>
/// Synthesises the game's sounds at load (so no sound files ship): tones, frequency sweeps, noise bursts,
/// envelopes and mixes, turned into clips at 44100 Hz.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f) =>
        Sweep(wave, frequency, frequency, seconds, amplitude);

    /// <summary>A tone whose frequency glides linearly from one value to the other.</summary>
    public static float[] Sweep(Waveform wave, float fromFrequency, float toFrequency, float seconds, float amplitude = 1f)
    {
        var samples = new float[SampleCount(seconds)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float progress = samples.Length > 1 ? (float)i / (samples.Length - 1) : 0f;
            double frequency = fromFrequency + ((toFrequency - fromFrequency) * progress);
            samples[i] = amplitude * Shape(wave, phase);
            phase += frequency / SampleRate;
            phase -= Math.Floor(phase);
        }

        return samples;
    }

    /// <summary>White noise, the same for the same seed.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, uint seed = 1)
    {
        var samples = new float[SampleCount(seconds)];
        uint state = seed == 0 ? 1u : seed;
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = amplitude * ((state / (float)uint.MaxValue * 2f) - 1f);
        }

        return samples;
    }

    /// <summary>Shapes the samples in place by the envelope and returns them.</summary>
    public static float[] Shape(float[] samples, Envelope envelope)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float duration = (float)samples.Length / SampleRate;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= envelope.LevelAt((float)i / SampleRate, duration);
        }

        return samples;
    }

    /// <summary>Adds the parts sample by sample (as long as the longest), clamped to -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int length = 0;
        foreach (var part in parts)
        {
            length = Math.Max(length, part.Length);
        }

        var mixed = new float[length];
        foreach (var part in parts)
        {
            for (int i = 0; i < part.Length; i++)
            {
                mixed[i] += part[i];
            }
        }

        for (int i = 0; i < mixed.Length; i++)
        {
            mixed[i] = Math.Clamp(mixed[i], -1f, 1f);
        }

        return mixed;
    }

    /// <summary>The parts one after the other.</summary>
    public static float[] Concat(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int length = 0;
        foreach (var part in parts)
        {
            length += part.Length;
        }

        var joined = new float[length];
        int at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(joined, at);
            at += part.Length;
        }

        return joined;
    }

    /// <summary>Scales the samples in place so the loudest one reaches the peak (silence stays silence).</summary>
    public static float[] Normalize(float[] samples, float peak = AudioMixer.Ceiling)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float loudest = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        }

        if (loudest > 0f)
        {
            float gain = peak / loudest;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }

        return samples;
    }

    /// <summary>A one-pole low-pass in place: the higher the cutoff in Hz, the brighter.</summary>
    public static float[] LowPass(float[] samples, float cutoff)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }

        return samples;
    }

    /// <summary>Multiplies in place by a fall from 1 with the given half-life in seconds.</summary>
    public static float[] Decay(float[] samples, float halfLife)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float k = MathF.Log(2f) / (halfLife * SampleRate);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= MathF.Exp(-k * i);
        }

        return samples;
    }

    public static AudioClip ToClip(string name, float[] samples) => new(name, SampleRate, samples);

    private static int SampleCount(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return (int)MathF.Round(seconds * SampleRate);
    }

    private static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase)),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "unknown waveform"),
    };
}

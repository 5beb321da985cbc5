/*
 * Holds a sample array and its rate, checked once at construction, from which the duration is
 * derived.
 */
namespace DuoGates.Engine.Audio;

/// <summary>A mono sound: samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        // Kept without copying, so later writes to the caller's array change this clip.
        _samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>
    /// The cast avoids integer division: 22050 samples at 44100 Hz give 0.5, not 0.
    /// </summary>
    public float DurationSeconds => (float)_samples.Length / SampleRate;
}

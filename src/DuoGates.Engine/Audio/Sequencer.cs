/*
 * Mixes notes into one mono float buffer, synthesising the voices as it goes. Both public
 * renderers go through Render, which sizes the buffer from tempo and beats and then calls Play
 * once per note; Play runs the oscillators, filters and envelope sample by sample and adds the
 * result to the buffer. Oscillator and filter state lives within one note, while the noise state
 * passes by reference from note to note. A tail of exactly zero is what selects looping over
 * one-off rendering.
 */
namespace DuoGates.Engine.Audio;

/// <summary>
/// Plays patterns of notes into a loop: the loop's length is exactly its beats at the tempo, and whatever
/// rings past the end (a release, a pad's tail) is laid over its beginning, so the loop joins itself
/// without a gap, a jump or a fade.
/// </summary>
public static class Sequencer
{
    public static float[] RenderLoop(IReadOnlyList<Note> notes, float bpm, int beats, int sampleRate = ClipSynth.SampleRate) =>
        Render(notes, bpm, beats, sampleRate, tail: 0f);

    /// <summary>The notes played once, with room after the last beat for what still rings.</summary>
    public static float[] RenderOnce(IReadOnlyList<Note> notes, float bpm, int beats, float tail = 1f, int sampleRate = ClipSynth.SampleRate) =>
        Render(notes, bpm, beats, sampleRate, tail);

    /// <summary>
    /// Equal temperament around A4: 69 gives 440 Hz, 81 gives 880 Hz, and 60 about 261.6 Hz.
    /// </summary>
    public static float Frequency(int midiPitch) => 440f * MathF.Pow(2f, (midiPitch - 69) / 12f);

    private static float[] Render(IReadOnlyList<Note> notes, float bpm, int beats, int sampleRate, float tail)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beats);
        double secondsPerBeat = 60.0 / bpm;
        // At 120 bpm, 4 beats without a tail last 2 s, or 88200 samples at 44100 Hz.
        int length = (int)Math.Round(((beats * secondsPerBeat) + tail) * sampleRate);
        var loop = new float[length];
        // One state runs through the whole render, so successive drum hits differ while the same
        // notes render the same each time. It must not start at zero, where Next would stay stuck.
        uint noise = 0x9E3779B9u;
        for (int n = 0; n < notes.Count; n++)
        {
            var note = notes[n];
            int start = (int)Math.Round(note.Beat * secondsPerBeat * sampleRate);
            float hold = (float)(note.Beats * secondsPerBeat);
            Play(loop, start, hold, note, sampleRate, tail, ref noise);
        }

        return loop;
    }

    /// <summary>
    /// Adds one note to the buffer. In the 88200-sample loop above, a Pad at beat 3.5 held for half
    /// a beat starts at 77175 and rings 0.85 s, about 37485 samples, so about 26460 of them land on
    /// the loop's beginning.
    /// </summary>
    private static void Play(float[] loop, int start, float hold, Note note, int rate, float tail, ref uint noise)
    {
        float frequency = Frequency(note.Pitch);
        var (attack, release) = Shape(note.Instrument);
        int count = (int)((hold + release) * rate);
        double phase = 0;
        double phase2 = 0;
        double phase3 = 0;
        float low = 0f;
        float high = 0f;
        float lastNoise = 0f;
        float v = note.Velocity;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            float level = t < attack ? t / attack : 1f;
            // The release multiplies the attack level, so a note shorter than its attack fades
            // from wherever it got to: a Pad held 0.1 s is at 0.57 × 0.83, about 0.48, after 0.2
            // s.
            if (t > hold)
            {
                level *= 1f - ((t - hold) / release);
            }

            float s;
            switch (note.Instrument)
            {
                case Instrument.Bass:
                {
                    float tri = (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase));
                    float sq = phase < 0.5 ? 1f : -1f;
                    // A one-pole low-pass. Its factor applies per sample, so another sample rate
                    // shifts the cutoff and the timbre.
                    low += 0.08f * ((0.85f * tri) + (0.15f * sq) - low);
                    s = low * 1.6f * (0.75f + (0.25f * MathF.Exp(-t * 6f)));
                    phase = Wrap(phase + (frequency / rate));
                    break;
                }

                case Instrument.Pad:
                {
                    float saw = (float)(((2 * phase) - 1) + ((2 * phase2) - 1) + ((2 * phase3) - 1)) / 3f;
                    low += 0.04f * (saw - low);
                    s = low * 1.2f;
                    phase = Wrap(phase + (frequency / rate));
                    // The slight detuning makes the saws drift against each other; the third runs
                    // just under an octave below.
                    phase2 = Wrap(phase2 + (frequency * 1.004 / rate));
                    phase3 = Wrap(phase3 + (frequency * 0.497 / rate));
                    break;
                }

                case Instrument.Lead:
                {
                    float pulse = phase < 0.3 ? 1f : -1f;
                    low += 0.18f * (pulse - low);
                    s = low * 0.6f;
                    // The vibrato swings the pitch by 0.4% at 5.5 Hz and reaches full depth after
                    // a third of a second.
                    float vibrato = 1f + (0.004f * MathF.Sin(t * 2f * MathF.PI * 5.5f) * MathF.Min(1f, t * 3f));
                    phase = Wrap(phase + (frequency * vibrato / rate));
                    break;
                }

                case Instrument.Pluck:
                {
                    float decay = MathF.Exp(-t * 7f);
                    // The octave partial is multiplied by the decay twice, so it dies sooner than
                    // the fundamental and the note mellows as it fades.
                    s = ((float)Math.Sin(phase * 2 * Math.PI) + (0.3f * (float)Math.Sin(phase2 * 2 * Math.PI) * decay)) * decay;
                    phase = Wrap(phase + (frequency / rate));
                    phase2 = Wrap(phase2 + (frequency * 2.0 / rate));
                    break;
                }

                case Instrument.Kick:
                {
                    // Falls from 155 Hz towards 45 Hz. Adding each step to the phase keeps the
                    // wave continuous while the frequency moves.
                    float sweep = 45f + (110f * MathF.Exp(-t * 30f));
                    s = (float)Math.Sin(phase * 2 * Math.PI) * MathF.Exp(-t * 9f) * 1.3f;
                    phase = Wrap(phase + (sweep / rate));
                    break;
                }

                case Instrument.Snare:
                {
                    float white = Next(ref noise);
                    // A one-pole high-pass: it feeds on the change between noise samples, which
                    // thins out the lows.
                    high = 0.6f * (high + white - lastNoise);
                    lastNoise = white;
                    float tone = (float)Math.Sin(phase * 2 * Math.PI) * MathF.Exp(-t * 25f);
                    s = ((high * MathF.Exp(-t * 16f)) + (0.5f * tone)) * 0.8f;
                    phase = Wrap(phase + (190.0 / rate));
                    break;
                }

                default:
                {
                    float white = Next(ref noise);
                    // The smaller factor cuts more of the lows than the snare's does.
                    high = 0.35f * (high + white - lastNoise);
                    lastNoise = white;
                    s = high * MathF.Exp(-t * 60f) * 0.9f;
                    break;
                }
            }

            // A loop's tail wraps onto its start; a one-off has room for it (and drops what would not fit).
            int at = (start + i) % loop.Length;
            if (at >= start || tail == 0f)
            {
                // Adding lets overlapping notes and wrapped tails mix. Nothing is clamped here, so
                // sums can pass -1..1.
                loop[at] += s * level * v;
            }
        }
    }

    // Attack and release in seconds by instrument.
    private static (float Attack, float Release) Shape(Instrument instrument) => instrument switch
    {
        Instrument.Bass => (0.006f, 0.06f),
        Instrument.Pad => (0.35f, 0.6f),
        Instrument.Lead => (0.012f, 0.12f),
        Instrument.Pluck => (0.002f, 0.3f),
        Instrument.Kick => (0.001f, 0.25f),
        Instrument.Snare => (0.001f, 0.2f),
        _ => (0.001f, 0.05f),
    };

    /// <summary>
    /// Keeps a growing phase within 0..1, as the shape comparisons above expect.
    /// </summary>
    private static double Wrap(double phase) => phase >= 1 ? phase - Math.Floor(phase) : phase;

    /// <summary>
    /// One xorshift step, scaled to -1..1.
    /// </summary>
    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}

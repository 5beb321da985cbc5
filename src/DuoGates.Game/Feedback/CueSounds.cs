/*
 * Builds the raw samples of a cue from its kind. Cues.Make calls Make here, then fades the edges
 * of the result, normalises it and wraps it as a clip. Make picks one recipe per kind: most
 * combine the imported synth helpers directly, some go through the private builders below for
 * shapes several cues share or that need a sample loop, and the two stings are rendered by the
 * Sequencer from a score. The class holds no fields, so a recipe depends on nothing but its
 * constants, and the loops below rewrite sample arrays in place.
 */
using DuoGates.Engine.Audio;
using static DuoGates.Engine.Audio.ClipSynth;

namespace DuoGates.Game.Feedback;

/// How each cue sounds, synthesised from tones, sweeps and shaped noise. Every one is short and soft-edged
/// (a few milliseconds of attack, a release to silence) because it repeats; loudness is set by the mix, so
/// each is made at full scale and normalised by <see cref="Cues"/>.
internal static class CueSounds
{
    /// <summary>
    /// A kind without an arm throws when its clip is made, so a new kind needs its recipe here as
    /// well as its line in the Cues table. Because the result is normalised afterwards, the levels
    /// inside a Mix set the balance between its layers and not how loud the cue plays; that is the
    /// volume in the table.
    /// </summary>
    public static float[] Make(CueKind kind) => kind switch
    {
        CueKind.Send => Shape(Sweep(Waveform.Sine, 520f, 880f, 0.07f), new Envelope(0.003f, 0.03f, 0.5f, 0.03f)),
        CueKind.Catch => Mix(
            Shape(Tone(Waveform.Sine, 740f, 0.09f, 0.7f), Envelope.Pluck),
            Decay(LowPass(Noise(0.09f, 0.3f, 3), 1800f), 0.012f)),
        CueKind.GatePlus => Concat(Bell(1318.5f, 0.06f), Bell(1975.5f, 0.14f)),
        CueKind.GateTimes => Concat(Bell(1046.5f, 0.045f), Bell(1318.5f, 0.045f), Bell(1568f, 0.045f), Bell(2093f, 0.16f)),
        CueKind.GateMinus => Shape(Mix(
                Sweep(Waveform.Triangle, 520f, 300f, 0.16f, 0.8f),
                Sweep(Waveform.Square, 260f, 150f, 0.16f, 0.1f)),
            new Envelope(0.004f, 0.05f, 0.6f, 0.07f)),
        CueKind.GateDivide => Concat(
            Shape(Tone(Waveform.Triangle, 440f, 0.08f), new Envelope(0.004f, 0.03f, 0.6f, 0.03f)),
            Shape(Tone(Waveform.Triangle, 330f, 0.14f), new Envelope(0.004f, 0.05f, 0.6f, 0.07f))),
        CueKind.Saw => Saw(),
        CueKind.Blade => Mix(
            Decay(HighPass(Noise(0.14f, 0.6f, 17)), 0.02f),
            Decay(Tone(Waveform.Sine, 1760f, 0.14f, 0.25f), 0.03f),
            Decay(Tone(Waveform.Sine, 2637f, 0.14f, 0.1f), 0.02f)),
        CueKind.PartOff => Mix(
            Decay(Sweep(Waveform.Sine, 140f, 60f, 0.2f, 0.7f), 0.05f),
            Decay(LowPass(Noise(0.2f, 0.3f, 23), 900f), 0.02f)),
        CueKind.Ghost => Shape(Wobble(820f, 300f, 0.32f), new Envelope(0.02f, 0.1f, 0.7f, 0.15f)),
        CueKind.Revive => Shape(Wobble(320f, 860f, 0.22f), new Envelope(0.01f, 0.05f, 0.8f, 0.08f)),
        CueKind.Finish => Shape(Mix(
                Tone(Waveform.Sine, 1046.5f, 0.7f, 0.5f),
                Tone(Waveform.Sine, 1568f, 0.7f, 0.35f),
                Tone(Waveform.Sine, 2093f, 0.7f, 0.15f)),
            new Envelope(0.003f, 0.2f, 0.4f, 0.4f)),
        CueKind.Gather => Whoosh(0.55f, 400f, 2600f, 29),
        CueKind.Throw => Whoosh(0.16f, 900f, 3200f, 31),
        CueKind.Platform => Mix(
            Shape(Tone(Waveform.Sine, 660f, 0.16f, 0.6f), Envelope.Pluck),
            Decay(Tone(Waveform.Sine, 1320f, 0.16f, 0.25f), 0.03f),
            Decay(LowPass(Noise(0.16f, 0.15f, 37), 2500f), 0.008f)),
        CueKind.BossWall => Mix(
            Decay(Sweep(Waveform.Sine, 95f, 38f, 0.5f, 0.7f), 0.12f),
            Decay(LowPass(Noise(0.5f, 0.3f, 41), 1200f), 0.05f)),
        CueKind.Coin => Concat(Bell(1975.5f, 0.04f), Bell(2637f, 0.12f)),
        CueKind.CountUp => Shape(Mix(Tone(Waveform.Sine, 1500f, 0.03f, 0.8f), Noise(0.03f, 0.15f, 43)), new Envelope(0.001f, 0.01f, 0.3f, 0.015f)),
        CueKind.SkinUnlock => Concat(Bell(1046.5f, 0.08f), Bell(1318.5f, 0.08f), Bell(1568f, 0.08f), Bell(2093f, 0.5f)),
        CueKind.LevelStart => Concat(Bell(783.99f, 0.09f), Bell(1046.5f, 0.25f)),
        CueKind.WinSting => Sequencer.RenderOnce(MusicScore.WinSting, 132f, 8, 1.2f),
        CueKind.LoseSting => Sequencer.RenderOnce(MusicScore.LoseSting, 96f, 6, 1.2f),
        CueKind.Press => Click(1100f, 0.035f),
        CueKind.Back => Shape(Sweep(Waveform.Sine, 700f, 420f, 0.05f), new Envelope(0.001f, 0.015f, 0.5f, 0.025f)),
        CueKind.Focus => Shape(Tone(Waveform.Sine, 2200f, 0.02f, 0.6f), new Envelope(0.001f, 0.006f, 0.3f, 0.01f)),
        CueKind.PanelOpen => Shape(Sweep(Waveform.Sine, 380f, 900f, 0.13f), new Envelope(0.01f, 0.04f, 0.6f, 0.06f)),
        CueKind.PanelClose => Shape(Sweep(Waveform.Sine, 900f, 380f, 0.13f), new Envelope(0.01f, 0.04f, 0.6f, 0.06f)),
        CueKind.SwitchOn => Concat(Click(800f, 0.03f), Click(1250f, 0.04f)),
        CueKind.SwitchOff => Concat(Click(1250f, 0.03f), Click(800f, 0.04f)),
        CueKind.WheelReward => Concat(Bell(1318.5f, 0.07f), Bell(1568f, 0.07f), Bell(1975.5f, 0.07f), Bell(2637f, 0.45f)),
        CueKind.Claim => Concat(Bell(1975.5f, 0.05f), Bell(2349f, 0.05f), Bell(2637f, 0.05f), Bell(2349f, 0.05f), Bell(2637f, 0.3f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no sound for this cue"),
    };

    /// <summary>
    /// The octave above sits at about a quarter of the fundamental (0.18 to 0.7). That partial has
    /// to stay below half the sample rate: the highest bell used, 2637 Hz, already reaches 5274 Hz.
    /// </summary>
    private static float[] Bell(float frequency, float seconds) => Shape(
        Mix(Tone(Waveform.Sine, frequency, seconds, 0.7f), Tone(Waveform.Sine, frequency * 2f, seconds, 0.18f)),
        Envelope.Pluck);

    /// <summary>
    /// The release scales with the length while the first two times are fixed. At 0.03 s they add
    /// up to 0.001 + 0.01 + 0.015 = 0.026 s; below 0.022 s they would no longer fit in the click.
    /// </summary>
    private static float[] Click(float frequency, float seconds) => Shape(
        Mix(Tone(Waveform.Sine, frequency, seconds, 0.8f), Decay(Noise(seconds, 0.2f, 47), 0.004f)),
        new Envelope(0.001f, 0.01f, 0.4f, seconds * 0.5f));

    // The saw's crunch: filtered noise chopped at the blade's buzz, over a falling growl.
    private static float[] Saw()
    {
        var noise = LowPass(Noise(0.28f, 1f, 13), 2400f);
        for (int i = 0; i < noise.Length; i++)
        {
            // Swings between 0 and 1, 55 times a second, so the noise drops to silence about 15
            // times in 0.28 s.
            float buzz = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 55f * i / SampleRate));
            noise[i] *= buzz;
        }

        // The growl joins after the chopping, so it sounds on through the gaps in the noise.
        return Shape(Mix(noise, Sweep(Waveform.Square, 110f, 55f, 0.28f, 0.25f)), new Envelope(0.003f, 0.08f, 0.6f, 0.1f));
    }

    // A sweep with a quick vibrato: airy, for the ghost going and coming back.
    private static float[] Wobble(float from, float to, float seconds)
    {
        var sweep = Sweep(Waveform.Sine, from, to, seconds);
        var shimmer = Sweep(Waveform.Sine, from * 1.5f, to * 1.5f, seconds, 0.3f);
        // Both sweeps are indexed by the one length, so they must be made with the same seconds.
        for (int i = 0; i < sweep.Length; i++)
        {
            // This moves the loudness, between 0.6 and 1 nine times a second; the pitch follows
            // the sweeps alone.
            sweep[i] = (sweep[i] + shimmer[i]) * (0.8f + (0.2f * MathF.Sin(2f * MathF.PI * 9f * i / SampleRate)));
        }

        return sweep;
    }

    // Noise whose brightness rises and falls: air moving past.
    private static float[] Whoosh(float seconds, float low, float high, uint seed)
    {
        var noise = Noise(seconds, 1f, seed);
        float y = 0f;
        for (int i = 0; i < noise.Length; i++)
        {
            float t = (float)i / noise.Length;
            // For 400 to 2600 Hz the cutoff starts at 400, is near 1956 a quarter of the way in,
            // peaks at 2600 halfway and falls back.
            float cutoff = low + ((high - low) * MathF.Sin(MathF.PI * t));
            // One-pole low-pass coefficient; a positive cutoff keeps it between 0 and 1, so y
            // moves towards the input without overshooting.
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            y += a * (noise[i] - y);
            // The fade goes on the output and not into y, so the filter's memory is undisturbed.
            // It starts at zero and ends close to it, which is why Make puts no envelope on a
            // whoosh.
            noise[i] = y * MathF.Sin(MathF.PI * t);
        }

        return noise;
    }

    // First difference: takes the body out of noise and leaves the hiss.
    private static float[] HighPass(float[] samples)
    {
        float last = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            // Kept before the slot is overwritten, since the next difference needs the unfiltered
            // value: 0.2, 0.5, 0.5 becomes 0.2, 0.3, 0.
            float s = samples[i];
            samples[i] = s - last;
            last = s;
        }

        return samples;
    }
}

using DuoGates.Engine.Audio;

namespace DuoGates.Game.Feedback;

/// The sound manager's five clips and the wheel's tick, synthesised once per process (no sound files ship). Kept
/// short and soft: they repeat at every gate and every platform.
public static class GameSounds
{
    private static AudioClip? good;
    private static AudioClip? wrong;
    private static AudioClip? lose;
    private static AudioClip? win;
    private static AudioClip? tabela;
    private static AudioClip? tick;

    // Notes of the major scale around C5, in Hz.
    private const float C5 = 523.25f;
    private const float E5 = 659.25f;
    private const float G5 = 783.99f;
    private const float C6 = 1046.5f;
    private const float E4 = 329.63f;
    private const float G4 = 392.00f;
    private const float C4 = 261.63f;
    private const float B3 = 246.94f;

    /// A quick rising pair of bell notes.
    public static AudioClip Good => good ??= Clip("good", ClipSynth.Concat(
        Bell(E5, 0.07f, 0.35f),
        Bell(C6, 0.16f, 0.35f)));

    /// A soft falling buzz.
    public static AudioClip Wrong => wrong ??= Clip("wrong", ClipSynth.Shape(
        ClipSynth.Mix(
            ClipSynth.Sweep(Waveform.Triangle, 320f, 170f, 0.26f, 0.4f),
            ClipSynth.Sweep(Waveform.Square, 160f, 85f, 0.26f, 0.08f)),
        new Envelope(0.01f, 0.08f, 0.7f, 0.12f)));

    /// Three falling notes, slower.
    public static AudioClip Lose => lose ??= Clip("lose", ClipSynth.Concat(
        Soft(G4, 0.18f, 0.4f),
        Soft(E4, 0.18f, 0.4f),
        Soft(B3, 0.45f, 0.4f)));

    /// A rising fanfare that ends on a held chord.
    public static AudioClip Win => win ??= Clip("win", ClipSynth.Concat(
        Bell(C5, 0.1f, 0.3f),
        Bell(E5, 0.1f, 0.3f),
        Bell(G5, 0.1f, 0.3f),
        ClipSynth.Shape(
            ClipSynth.Mix(
                ClipSynth.Tone(Waveform.Sine, C6, 0.55f, 0.22f),
                ClipSynth.Tone(Waveform.Sine, G5, 0.55f, 0.16f),
                ClipSynth.Tone(Waveform.Triangle, C4, 0.55f, 0.12f)),
            new Envelope(0.01f, 0.15f, 0.6f, 0.3f))));

    /// A wooden knock for a ball landing on a platform.
    public static AudioClip Tabela => tabela ??= Clip("tabela", ClipSynth.Shape(
        ClipSynth.Mix(
            ClipSynth.Sweep(Waveform.Sine, 900f, 520f, 0.09f, 0.5f),
            ClipSynth.Noise(0.09f, 0.12f, 7)),
        new Envelope(0.002f, 0.03f, 0.25f, 0.05f)));

    /// The click of the fortune wheel passing a peg.
    public static AudioClip Tick => tick ??= Clip("tick", ClipSynth.Shape(
        ClipSynth.Mix(
            ClipSynth.Tone(Waveform.Sine, 2100f, 0.03f, 0.3f),
            ClipSynth.Noise(0.03f, 0.1f, 11)),
        new Envelope(0.001f, 0.01f, 0.3f, 0.015f)));

    /// The clips that play on sources rather than through the sound board, for writing them out.
    public static IReadOnlyList<AudioClip> All => [Good, Wrong, Lose, Win, Tabela, Tick];

    // At -1 dBFS with soft edges, as every cue is: the source's volume places it in the mix.
    private static AudioClip Clip(string name, float[] samples) => ClipSynth.ToClip(name, Cues.Finish(samples));

    private static float[] Bell(float frequency, float seconds, float amplitude) => ClipSynth.Shape(
        ClipSynth.Mix(
            ClipSynth.Tone(Waveform.Sine, frequency, seconds, amplitude),
            ClipSynth.Tone(Waveform.Sine, frequency * 2f, seconds, amplitude * 0.25f)),
        Envelope.Pluck);

    private static float[] Soft(float frequency, float seconds, float amplitude) => ClipSynth.Shape(
        ClipSynth.Tone(Waveform.Triangle, frequency, seconds, amplitude),
        new Envelope(0.01f, 0.06f, 0.7f, 0.08f));
}

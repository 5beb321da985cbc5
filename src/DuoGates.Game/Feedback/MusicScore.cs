using DuoGates.Engine.Audio;

namespace DuoGates.Game.Feedback;

/// The game's music as notes: a calm loop for the start screen and the menus, a driving one for the run
/// with a second layer that comes in as the finish nears, a brighter one for the finale, and the two
/// stings. Every loop is a whole number of bars, so it repeats on the beat.
public static class MusicScore
{
    public const float MenuTempo = 90f;
    public const int MenuBeats = 32;
    public const float RunTempo = 120f;
    public const int RunBeats = 48;
    public const float FinaleTempo = 132f;
    public const int FinaleBeats = 48;

    // MIDI pitches of the chord roots.
    private const int C = 48;
    private const int E = 52;
    private const int F = 53;
    private const int G = 55;
    private const int A = 57;

    private static readonly int[] Major = [0, 4, 7];
    private static readonly int[] Minor = [0, 3, 7];

    /// C, A minor, F, G twice: a bar each.
    public static IReadOnlyList<Note> Menu { get; } = Build(notes =>
    {
        (int Root, int[] Chord)[] bars = [(C, Major), (A, Minor), (F, Major), (G, Major), (C, Major), (A, Minor), (F, Major), (G, Major)];
        int[] tune = [2, 1, 0, 1, 2, 1, 2, 0];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var (root, chord) = bars[bar];
            float at = bar * 4;
            Chord(notes, at, 4f, root + 12, chord, 0.22f);
            notes.Add(new Note(at, 1.8f, root - 12, 0.5f, Instrument.Bass));
            notes.Add(new Note(at + 2, 1.8f, root - 12 + 7, 0.42f, Instrument.Bass));
            notes.Add(new Note(at, 0.25f, 0, 0.35f, Instrument.Kick));
            for (int beat = 0; beat < 4; beat++)
            {
                notes.Add(new Note(at + beat + 0.5f, 0.1f, 0, 0.12f, Instrument.Hat));
                var step = chord[(tune[bar] + beat) % chord.Length];
                notes.Add(new Note(at + beat, 0.9f, root + 24 + step, beat == 0 ? 0.32f : 0.24f, Instrument.Pluck));
            }
        }
    });

    /// A minor, F, C, G three times, drums and a running bass.
    public static IReadOnlyList<Note> Run { get; } = Build(notes =>
    {
        for (int bar = 0; bar < RunBeats / 4; bar++)
        {
            var (root, chord) = RunBar(bar);
            float at = bar * 4;
            Chord(notes, at, 4f, root + 12, chord, 0.16f);
            for (int eighth = 0; eighth < 8; eighth++)
            {
                float t = at + (eighth * 0.5f);
                notes.Add(new Note(t, 0.4f, root - 12 + (eighth % 2 == 1 ? 12 : 0), 0.45f, Instrument.Bass));
                notes.Add(new Note(t, 0.1f, 0, eighth % 2 == 0 ? 0.16f : 0.1f, Instrument.Hat));
            }

            for (int beat = 0; beat < 4; beat++)
            {
                notes.Add(new Note(at + beat, 0.25f, 0, 0.65f, beat % 2 == 0 ? Instrument.Kick : Instrument.Snare));
            }

            if (bar % 2 == 1)
            {
                notes.Add(new Note(at + 3.5f, 0.25f, 0, 0.45f, Instrument.Kick));
            }
        }
    });

    /// The run's second layer, the same length as the run: a lead tune and quick hats.
    public static IReadOnlyList<Note> RunLayer { get; } = Build(notes =>
    {
        // Four bars of tune in scale steps above A4, said three times, the last time ending higher.
        (float Beat, float Beats, int Pitch)[] tune =
        [
            (0, 1.5f, 69), (1.5f, 0.5f, 72), (2, 1, 76), (3, 1, 74),
            (4, 1.5f, 72), (5.5f, 0.5f, 69), (6, 2, 65),
            (8, 1.5f, 67), (9.5f, 0.5f, 72), (10, 1, 76), (11, 1, 79),
            (12, 3, 74), (15, 1, 71),
        ];
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < tune.Length; i++)
            {
                var (beat, beats, pitch) = tune[i];
                var lift = round == 2 && i >= tune.Length - 2 ? 3 : 0;
                notes.Add(new Note((round * 16) + beat, beats * 0.9f, pitch + lift, 0.3f, Instrument.Lead));
            }
        }

        for (int sixteenth = 0; sixteenth < RunBeats * 4; sixteenth++)
        {
            notes.Add(new Note(sixteenth * 0.25f, 0.05f, 0, sixteenth % 4 == 2 ? 0.14f : 0.07f, Instrument.Hat));
        }
    });

    /// C, G, A minor, F, then C, F, G, C, and again: brighter and quicker, arpeggios over drums.
    public static IReadOnlyList<Note> Finale { get; } = Build(notes =>
    {
        (int Root, int[] Chord)[] bars = [(C, Major), (G, Major), (A, Minor), (F, Major), (C, Major), (F, Major), (G, Major), (C, Major)];
        for (int bar = 0; bar < FinaleBeats / 4; bar++)
        {
            var (root, chord) = bars[bar % bars.Length];
            float at = bar * 4;
            Chord(notes, at, 4f, root + 12, chord, 0.15f);
            for (int eighth = 0; eighth < 8; eighth++)
            {
                float t = at + (eighth * 0.5f);
                notes.Add(new Note(t, 0.4f, root - 12 + (eighth % 2 == 1 ? 7 : 0), 0.45f, Instrument.Bass));
                notes.Add(new Note(t, 0.4f, root + 24 + chord[eighth % 3] + (eighth >= 6 ? 12 : 0), 0.2f, Instrument.Pluck));
                notes.Add(new Note(t + 0.25f, 0.05f, 0, 0.1f, Instrument.Hat));
            }

            for (int beat = 0; beat < 4; beat++)
            {
                notes.Add(new Note(at + beat, 0.25f, 0, 0.6f, Instrument.Kick));
                if (beat % 2 == 1)
                {
                    notes.Add(new Note(at + beat, 0.25f, 0, 0.5f, Instrument.Snare));
                }
            }
        }
    });

    /// Up the C major chord to a held top note.
    public static IReadOnlyList<Note> WinSting { get; } = Build(notes =>
    {
        notes.Add(new Note(0, 0.5f, 72, 0.45f, Instrument.Lead));
        notes.Add(new Note(0.5f, 0.5f, 76, 0.45f, Instrument.Lead));
        notes.Add(new Note(1, 0.5f, 79, 0.45f, Instrument.Lead));
        notes.Add(new Note(1.5f, 3f, 84, 0.5f, Instrument.Lead));
        Chord(notes, 1.5f, 4f, C + 12, Major, 0.3f);
        notes.Add(new Note(1.5f, 3f, C - 12, 0.55f, Instrument.Bass));
        notes.Add(new Note(0, 0.25f, 0, 0.6f, Instrument.Kick));
        notes.Add(new Note(1.5f, 0.25f, 0, 0.7f, Instrument.Kick));
        notes.Add(new Note(1.5f, 0.25f, 0, 0.5f, Instrument.Snare));
        for (int i = 0; i < 6; i++)
        {
            notes.Add(new Note(1.5f + (i * 0.25f), 0.6f, 84 + Major[i % 3] + 12, 0.18f - (i * 0.02f), Instrument.Pluck));
        }
    });

    /// Down by half steps to a low minor chord.
    public static IReadOnlyList<Note> LoseSting { get; } = Build(notes =>
    {
        notes.Add(new Note(0, 0.9f, 67, 0.4f, Instrument.Lead));
        notes.Add(new Note(1, 0.9f, 66, 0.38f, Instrument.Lead));
        notes.Add(new Note(2, 0.9f, 65, 0.36f, Instrument.Lead));
        notes.Add(new Note(3, 2.5f, 64 - 1, 0.36f, Instrument.Lead));
        Chord(notes, 3, 3f, C, Minor, 0.3f);
        notes.Add(new Note(3, 2.5f, C - 12, 0.5f, Instrument.Bass));
        notes.Add(new Note(3, 0.25f, 0, 0.5f, Instrument.Kick));
    });

    private static (int Root, int[] Chord) RunBar(int bar) => (bar % 4) switch
    {
        0 => (A, Minor),
        1 => (F, Major),
        2 => (C, Major),
        _ => (bar == (RunBeats / 4) - 1 ? E : G, Major),
    };

    private static void Chord(List<Note> notes, float beat, float beats, int root, int[] chord, float velocity)
    {
        for (int i = 0; i < chord.Length; i++)
        {
            notes.Add(new Note(beat, beats, root + chord[i], velocity, Instrument.Pad));
        }
    }

    private static Note[] Build(Action<List<Note>> write)
    {
        var notes = new List<Note>(512);
        write(notes);
        return [.. notes];
    }
}

namespace DuoGates.Engine.Audio;

/// <summary>The voices of the <see cref="Sequencer"/>: pitched ones and drums made of shaped noise.</summary>
public enum Instrument
{
    /// <summary>A round low line: triangle with a little square, filtered.</summary>
    Bass,

    /// <summary>Detuned saws, filtered, slow to rise and fall: the chords underneath.</summary>
    Pad,

    /// <summary>A soft pulse with vibrato for melodies.</summary>
    Lead,

    /// <summary>A bell-like pluck that dies away.</summary>
    Pluck,

    /// <summary>A sine falling fast in pitch.</summary>
    Kick,

    /// <summary>Noise with a tone under it.</summary>
    Snare,

    /// <summary>A tick of bright noise.</summary>
    Hat,
}

/// <summary>One note of a pattern: where it starts and how long it holds, in beats; a MIDI pitch (60 is middle C, ignored by drums); 0..1 loudness.</summary>
public readonly record struct Note(float Beat, float Beats, int Pitch, float Velocity, Instrument Instrument);

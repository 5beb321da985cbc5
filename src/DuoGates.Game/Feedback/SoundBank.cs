using DuoGates.Engine.Audio;

namespace DuoGates.Game.Feedback;

/// Every cue's clip and every music loop, synthesised once per process. A game with a window has them made
/// on a worker at start (<see cref="Prepare"/>), so the first frame does not wait for them; until they are
/// ready a cue is still announced but plays nothing.
public sealed class SoundBank
{
    private static volatile SoundBank? _ready;
    private static Thread? _maker;

    private readonly AudioClip[] _cues;

    private SoundBank(AudioClip[] cues, IReadOnlyList<AudioClip> loops)
    {
        _cues = cues;
        Loops = loops;
        Menu = loops[0];
        Run = loops[1];
        RunLayer = loops[2];
        Finale = loops[3];
    }

    /// The bank once made; null until then.
    public static SoundBank? Ready => _ready;

    public AudioClip Menu { get; }

    public AudioClip Run { get; }

    /// The run's second layer: as long as the run, played in step with it.
    public AudioClip RunLayer { get; }

    public AudioClip Finale { get; }

    /// The music loops, named as they are written out ("menu", "run", "run-layer", "finale").
    public IReadOnlyList<AudioClip> Loops { get; }

    public AudioClip this[CueKind kind] => _cues[(int)kind];

    /// Starts making the bank on a worker below the game's priority; once is enough.
    public static void Prepare()
    {
        if (_maker is not null || _ready is not null)
        {
            return;
        }

        _maker = new Thread(() => _ready = Make()) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sound bank" };
        _maker.Start();
    }

    /// Makes every clip here and now (for writing them out).
    public static SoundBank Make()
    {
        var cues = new AudioClip[Cues.All.Count];
        for (int i = 0; i < cues.Length; i++)
        {
            cues[i] = Cues.Make(Cues.All[i]);
        }

        AudioClip[] loops =
        [
            Cues.MakeLoop("menu", MusicScore.Menu, MusicScore.MenuTempo, MusicScore.MenuBeats),
            Cues.MakeLoop("run", MusicScore.Run, MusicScore.RunTempo, MusicScore.RunBeats),
            Cues.MakeLoop("run-layer", MusicScore.RunLayer, MusicScore.RunTempo, MusicScore.RunBeats),
            Cues.MakeLoop("finale", MusicScore.Finale, MusicScore.FinaleTempo, MusicScore.FinaleBeats),
        ];
        return new SoundBank(cues, loops);
    }
}

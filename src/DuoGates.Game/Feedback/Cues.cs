using DuoGates.Engine.Audio;

namespace DuoGates.Game.Feedback;

/// The table of the game's cues by kind: what each is called, which volume of the mixer it follows, how
/// loud it sits in the mix and how soon it may start again. A new sound is a kind in <see cref="CueKind"/>,
/// a line here, its recipe in <see cref="CueSounds"/>, and a `SoundBoard.Play` where it happens.
public static class Cues
{
    private const SoundCategory Music = SoundCategory.Music;
    private const SoundCategory Effects = SoundCategory.Effects;
    private const SoundCategory Interface = SoundCategory.Interface;

    private static readonly Cue[] Table =
    [
        new(CueKind.Send, "send", Effects, 0.28f, 0.05f),
        new(CueKind.Catch, "catch", Effects, 0.3f, 0.05f),
        new(CueKind.GatePlus, "gate-plus", Effects, 0.45f, 0.05f),
        new(CueKind.GateTimes, "gate-times", Effects, 0.45f, 0.05f),
        new(CueKind.GateMinus, "gate-minus", Effects, 0.45f, 0.05f),
        new(CueKind.GateDivide, "gate-divide", Effects, 0.45f, 0.05f),
        new(CueKind.Saw, "saw", Effects, 0.55f, 0.08f),
        new(CueKind.Blade, "blade", Effects, 0.5f, 0.08f),
        new(CueKind.PartOff, "part-off", Effects, 0.45f, 0.08f),
        new(CueKind.Ghost, "ghost", Effects, 0.4f, 0.1f),
        new(CueKind.Revive, "revive", Effects, 0.4f, 0.1f),
        new(CueKind.Finish, "finish", Effects, 0.6f, 0.5f),
        new(CueKind.Gather, "gather", Effects, 0.45f, 0.5f),
        new(CueKind.Throw, "throw", Effects, 0.35f, 0.06f),
        new(CueKind.Platform, "platform", Effects, 0.5f, 0.06f),
        new(CueKind.BossWall, "boss-wall", Effects, 0.7f, 0.5f),
        new(CueKind.Coin, "coin", Effects, 0.3f, 0.045f),
        new(CueKind.CountUp, "count-up", Interface, 0.25f, 0.06f),
        new(CueKind.SkinUnlock, "skin-unlock", Effects, 0.6f, 0.5f),
        new(CueKind.LevelStart, "level-start", Effects, 0.45f, 0.5f),
        new(CueKind.WinSting, "win-sting", Music, 0.75f, 1f),
        new(CueKind.LoseSting, "lose-sting", Music, 0.75f, 1f),
        new(CueKind.Press, "press", Interface, 0.4f, 0.04f),
        new(CueKind.Back, "back", Interface, 0.4f, 0.04f),
        new(CueKind.Focus, "focus", Interface, 0.3f, 0.03f),
        new(CueKind.PanelOpen, "panel-open", Interface, 0.35f, 0.1f),
        new(CueKind.PanelClose, "panel-close", Interface, 0.35f, 0.1f),
        new(CueKind.SwitchOn, "switch-on", Interface, 0.4f, 0.05f),
        new(CueKind.SwitchOff, "switch-off", Interface, 0.4f, 0.05f),
        new(CueKind.WheelReward, "wheel-reward", Interface, 0.6f, 0.5f),
        new(CueKind.Claim, "claim", Interface, 0.55f, 0.5f),
    ];

    public static IReadOnlyList<Cue> All => Table;

    public static Cue Of(CueKind kind) => Table[(int)kind];

    /// The cue's sound at full scale: its edges faded so it starts and stops without a click, its peak at -1 dBFS.
    public static AudioClip Make(Cue cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        return ClipSynth.ToClip(cue.Name, Finish(CueSounds.Make(cue.Kind)));
    }

    /// A music loop: normalised but not faded, since its end runs on into its start.
    public static AudioClip MakeLoop(string name, IReadOnlyList<Note> notes, float tempo, int beats) =>
        ClipSynth.ToClip(name, ClipSynth.Normalize(Sequencer.RenderLoop(notes, tempo, beats)));

    internal static float[] Finish(float[] samples)
    {
        int edge = Math.Min(samples.Length / 4, ClipSynth.SampleRate * 3 / 1000);
        for (int i = 0; i < edge; i++)
        {
            float ramp = (float)i / edge;
            samples[i] *= ramp;
            samples[samples.Length - 1 - i] *= ramp;
        }

        return ClipSynth.Normalize(samples);
    }
}

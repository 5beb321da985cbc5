using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Engine.UI;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Level;

namespace DuoGates.Game.Feedback;

/// Answers what happens with the game's cues: it listens to the play and the interface, and starts each
/// cue on the mixer with a little variation of pitch and loudness from a random source of its own (the
/// game's random numbers stay untouched). It decides what may start: nothing while the sound switch is
/// off, a cue not again within its cooldown, and never more than <see cref="MaxStarts"/> starts of any
/// kind in <see cref="Window"/> seconds.
public sealed class SoundBoard : Component
{
    public const int MaxStarts = 8;
    public const float Window = 0.1f;

    // What cannot be held back (the sound manager's clips on its source: two gates in one frame give two, a
    // loss its clip; the sting after it) gets room left in the window by the cues.
    private const int ReservedForClips = 3;
    private const float PausedFrame = 1f / 60f;
    private const float CountTickSeconds = 0.07f;

    private readonly double[] _recent = new double[MaxStarts];
    private readonly double[] _lastStart = new double[Cues.All.Count];
    private double _clock;
    private uint _random = 0x2545F491u;
    private bool _finale;
    private bool _gathered;

    // The switch as stored, read once a scene and then told of each flip: the store is not read per cue.
    private bool _soundOn;

    public static SoundBoard? Instance { get; private set; }

    /// A cue, a loop or a sting started, or a source played a clip: its name, category, volume and pitch.
    public static event Action<string, SoundCategory, float, float>? Started;

    private static AudioMixer? Mixer => Platform.Audio.Mixer;

    /// Starts the cue if the rules let it (and nothing when no board is in the scene).
    public static void Play(CueKind kind, float pitch = 1f) => Instance?.Start(kind, pitch);

    /// Tells of a start that is not the board's to refuse (a source's clip, a music loop); it counts in the window.
    public static void Announce(string name, SoundCategory category, float volume, float pitch) =>
        Instance?.Note(name, category, volume, pitch);

    protected override void OnCreate()
    {
        Instance = this;
        for (int i = 0; i < _recent.Length; i++)
        {
            _recent[i] = double.NegativeInfinity;
        }

        Array.Fill(_lastStart, double.NegativeInfinity);
    }

    protected override void OnEnable()
    {
        AudioSource.Played += SourcePlayed;
        PlayEvents.GatePassed += GatePassed;
        PlayEvents.UnitSent += UnitSent;
        PlayEvents.BallThrown += BallThrown;
        PlayEvents.GhostChanged += GhostChanged;
        PlayEvents.ScreenChanged += ScreenChanged;
        PlayEvents.CountUpStarted += CountUpStarted;
        PlayEvents.SwitchFlipped += SwitchFlipped;
        PlayEvents.SkinUnlocked += SkinUnlocked;
        GameActions.GameStarted += GameStarted;
        GameActions.GameFinishAnimationStarted += Finish;
        GameActions.BossHitTheMax += BossWall;
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully += Caught;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += PlatformHit;
        Node.World.Focus.Clicked += Clicked;
        Node.World.Focus.Moved += FocusMoved;
        Node.World.WhilePaused += WhilePaused;
        _soundOn = SoundManager.SoundEnabled;
        if (Mixer is { } mixer)
        {
            mixer.Muted = !_soundOn;
            CategoryVolume.ApplyAll(mixer);
        }
    }

    protected override void OnDisable()
    {
        AudioSource.Played -= SourcePlayed;
        PlayEvents.GatePassed -= GatePassed;
        PlayEvents.UnitSent -= UnitSent;
        PlayEvents.BallThrown -= BallThrown;
        PlayEvents.GhostChanged -= GhostChanged;
        PlayEvents.ScreenChanged -= ScreenChanged;
        PlayEvents.CountUpStarted -= CountUpStarted;
        PlayEvents.SwitchFlipped -= SwitchFlipped;
        PlayEvents.SkinUnlocked -= SkinUnlocked;
        GameActions.GameStarted -= GameStarted;
        GameActions.GameFinishAnimationStarted -= Finish;
        GameActions.BossHitTheMax -= BossWall;
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully -= Caught;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= PlatformHit;
        Node.World.Focus.Clicked -= Clicked;
        Node.World.Focus.Moved -= FocusMoved;
        Node.World.WhilePaused -= WhilePaused;
    }

    protected override void OnUpdate() => _clock += Platform.Time.DeltaTime;

    // The pause panel's buttons are heard too: its frames count for the cooldowns as played ones do.
    private void WhilePaused() => _clock += PausedFrame;

    private void Start(CueKind kind, float pitch)
    {
        if (!_soundOn)
        {
            return;
        }

        // A sting is never crowded out: it is one a level, and the moment it marks matters most.
        var cue = Cues.Of(kind);
        var crowded = cue.Category != SoundCategory.Music && StartsInWindow() >= MaxStarts - ReservedForClips;
        if (_clock - _lastStart[(int)kind] < cue.Cooldown || crowded)
        {
            return;
        }

        _lastStart[(int)kind] = _clock;
        pitch *= 1f + ((NextRandom() - 0.5f) * 0.04f);
        var volume = cue.Volume * (0.9f + (0.1f * NextRandom()));
        Note(cue.Name, cue.Category, volume, pitch);
        if (Mixer is { } mixer && SoundBank.Ready is { } bank)
        {
            mixer.Start(bank[kind], cue.Category, volume, pitch);
        }
    }

    private void Note(string name, SoundCategory category, float volume, float pitch)
    {
        // The oldest of the last few starts gives way to this one.
        int oldest = 0;
        for (int i = 1; i < _recent.Length; i++)
        {
            if (_recent[i] < _recent[oldest])
            {
                oldest = i;
            }
        }

        _recent[oldest] = _clock;
        Started?.Invoke(name, category, volume, pitch);
    }

    private int StartsInWindow()
    {
        int count = 0;
        for (int i = 0; i < _recent.Length; i++)
        {
            count += _clock - _recent[i] < Window ? 1 : 0;
        }

        return count;
    }

    // xorshift: the sound's own variation, which must not draw on the game's seeded numbers.
    private float NextRandom()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return _random / (float)uint.MaxValue;
    }

    private void SourcePlayed(AudioSource source, AudioClip clip)
    {
        if (!source.Node.IsDestroyed)
        {
            Note(clip.Name, source.Category, source.Volume, 1f);
        }
    }

    private void GameStarted()
    {
        _finale = false;
        _gathered = false;
        Play(CueKind.LevelStart);
    }

    private void GatePassed(CharController character, NormalObstacleObject gate, Vector2 before, Vector2 after)
    {
        // Good gates rise with what they give: a semitone per point, at most an octave.
        float up = MathF.Pow(2f, Math.Clamp(gate.ObstaclePoint, 0, 12) / 12f);
        switch (gate.Type)
        {
            case NormalObstacleType.AddWeight or NormalObstacleType.AddHeight:
                Play(CueKind.GatePlus, up);
                break;
            case NormalObstacleType.MultiplyWeight or NormalObstacleType.MultiplyHeight:
                Play(CueKind.GateTimes, up);
                break;
            case NormalObstacleType.ExtractWeight or NormalObstacleType.ExtractHeight:
                Play(CueKind.GateMinus);
                break;
            case NormalObstacleType.DivideWeight or NormalObstacleType.DivideHeight:
                Play(CueKind.GateDivide);
                break;
            case NormalObstacleType.Destroyer:
                Play(CueKind.Saw);
                break;
            case NormalObstacleType.PartRemover:
                Play(CueKind.Blade);
                if (after != Vector2.Zero)
                {
                    Play(CueKind.PartOff);
                }

                break;
        }
    }

    private void UnitSent(Side from, Side to, Vector2 unit, Vector2 senderSize)
    {
        if (to == Side.Middle)
        {
            if (!_gathered)
            {
                _gathered = true;
                Play(CueKind.Gather);
            }

            return;
        }

        // A big sender sends low, a small one high.
        float size = MathF.Min(senderSize.X + senderSize.Y, 60f);
        Play(CueKind.Send, 1.35f - (size / 60f * 0.6f));
    }

    private void Caught(Vector2 unit, Node block, Side side)
    {
        if (side != Side.Middle)
        {
            Play(CueKind.Catch);
        }
    }

    private void BallThrown(FinalPlatform platform, Vector2 unit) => Play(CueKind.Throw);

    private void PlatformHit(Vector2 unit, Node block, FinalPlatform platform)
    {
        // Up the row a whole tone a platform.
        int index = FinalPartController.Instance is { } final ? Math.Max(0, final.finalPlatforms.IndexOf(platform)) : 0;
        Play(CueKind.Platform, MathF.Pow(2f, Math.Min(index, 12) * 2 / 12f));
    }

    private void GhostChanged(Side side, bool ghost)
    {
        // The lanes empty into the middle at the finish: that is the gathering, not two runners lost.
        if (!_finale)
        {
            Play(ghost ? CueKind.Ghost : CueKind.Revive);
        }
    }

    private void Finish()
    {
        _finale = true;
        Play(CueKind.Finish);
    }

    private void BossWall() => Play(CueKind.BossWall);

    private void CountUpStarted(float seconds) => StartTask(CountUpTicks(seconds));

    private IEnumerator<Wait> CountUpTicks(float seconds)
    {
        for (float t = 0f; t < seconds; t += CountTickSeconds)
        {
            Play(CueKind.CountUp, 1f + (0.5f * t / seconds));
            yield return Wait.Seconds(CountTickSeconds);
        }
    }

    private void SkinUnlocked() => Play(CueKind.SkinUnlock);

    private void ScreenChanged(string name, bool shown)
    {
        // Panels swish; the level's own stages (start, playing, the finale, its end) have sounds of their own.
        if (name is ScreenNames.Settings or ScreenNames.Skins or ScreenNames.Pause or ScreenNames.Wheel
            or ScreenNames.Reward or ScreenNames.Offers or ScreenNames.SkinUnlock)
        {
            Play(shown ? CueKind.PanelOpen : CueKind.PanelClose);
        }
    }

    private void SwitchFlipped(string key, bool on)
    {
        if (key == StoreKeys.Sound)
        {
            _soundOn = on;
            if (Mixer is { } mixer)
            {
                mixer.Muted = !on;
            }
        }

        Play(on ? CueKind.SwitchOn : CueKind.SwitchOff);
    }

    private void Clicked(UIButton button) => Play(button.IsCancel ? CueKind.Back : CueKind.Press);

    private void FocusMoved(UIButton button) => Play(CueKind.Focus);
}

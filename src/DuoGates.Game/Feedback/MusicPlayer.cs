using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.UI;

namespace DuoGates.Game.Feedback;

/// The music bed: the menu loop on the start screen, the run loop during a level with its second layer
/// coming in as the finish nears, the finale's loop for the end sequence, and a sting at the win or the
/// loss. Screens crossfade; the music sinks under the payout and the skin reveal. It outlives the scene:
/// the loop playing when a level reloads plays on if the new scene wants the same one.
public sealed class MusicPlayer : Component
{
    /// How far along the run (0..1) the second layer comes in.
    public const float LayerFrom = 0.6f;

    public const float CrossfadeSeconds = 1.2f;

    private const float MenuVolume = 0.55f;
    private const float RunVolume = 0.5f;
    private const float LayerVolume = 0.22f;
    private const float FinaleVolume = 0.55f;
    private const float LayerFadeSeconds = 2f;
    private const float StingFadeSeconds = 0.5f;

    // What should play, and what the mixer plays; both outlive scene reloads, as the mixer does.
    private static string? _wanted;
    private static string? _playing;
    private static VoiceHandle _main = VoiceHandle.None;
    private static VoiceHandle _layer = VoiceHandle.None;
    private static bool _layerIn;

    // The mixer the loops play on: another world's (a new game in the same process) starts afresh.
    private static AudioMixer? _playingOn;

    [EditorField] public RunProgress? runProgress;

    /// The loop wanted now ("menu", "run", "finale"), null for silence.
    public static string? Wanted => _wanted;

    private static AudioMixer? Mixer => Platform.Audio.Mixer;

    protected override void OnEnable()
    {
        GameActions.GameStarted += GameStarted;
        GameActions.GameFinishAnimationStarted += FinaleStarted;
        GameActions.GameEndedWithWinning += LevelWon;
        SoundManager.PlaySpecificSound += ClipRaised;
        PlayEvents.CountUpStarted += CountUpStarted;
        PlayEvents.ScreenChanged += ScreenChanged;
    }

    protected override void OnDisable()
    {
        GameActions.GameStarted -= GameStarted;
        GameActions.GameFinishAnimationStarted -= FinaleStarted;
        GameActions.GameEndedWithWinning -= LevelWon;
        SoundManager.PlaySpecificSound -= ClipRaised;
        PlayEvents.CountUpStarted -= CountUpStarted;
        PlayEvents.ScreenChanged -= ScreenChanged;
    }

    protected override void OnStart()
    {
        Duck(false);
        if (GameController.Instance is not { gameStarted: true })
        {
            Want("menu");
        }
    }

    protected override void OnUpdate()
    {
        if (!ReferenceEquals(_wanted, _playing) || !ReferenceEquals(Mixer, _playingOn))
        {
            Crossfade();
        }

        if (!_layerIn && ReferenceEquals(_wanted, "run") && runProgress is not null && runProgress.Progress >= LayerFrom)
        {
            _layerIn = true;
            Mixer?.SetVolume(_layer, LayerVolume, LayerFadeSeconds);
            SoundBoard.Announce("music-run-layer", SoundCategory.Music, LayerVolume, 1f);
        }
    }

    private static void Want(string? loop)
    {
        if (ReferenceEquals(loop, _wanted))
        {
            return;
        }

        _wanted = loop;
        _layerIn = false;
        if (loop is not null)
        {
            SoundBoard.Announce(loop switch
            {
                "menu" => "music-menu",
                "run" => "music-run",
                _ => "music-finale",
            }, SoundCategory.Music, VolumeOf(loop), 1f);
        }
    }

    // Out with what plays, in with what is wanted, once the loops are made (a start before then waits).
    private static void Crossfade()
    {
        if (Mixer is not { } mixer || SoundBank.Ready is not { } bank)
        {
            return;
        }

        if (!ReferenceEquals(mixer, _playingOn))
        {
            _main = VoiceHandle.None;
            _layer = VoiceHandle.None;
        }

        float fade = _wanted is null ? StingFadeSeconds : CrossfadeSeconds;
        mixer.Stop(_main, fade);
        mixer.Stop(_layer, fade);
        _layer = VoiceHandle.None;
        _main = VoiceHandle.None;
        switch (_wanted)
        {
            case "menu":
                _main = mixer.Start(bank.Menu, SoundCategory.Music, MenuVolume, loop: true, fadeIn: CrossfadeSeconds);
                break;
            case "run":
                // The layer runs from the same sample as the run, silent until the finish nears.
                _main = mixer.Start(bank.Run, SoundCategory.Music, RunVolume, loop: true, fadeIn: CrossfadeSeconds);
                _layer = mixer.Start(bank.RunLayer, SoundCategory.Music, _layerIn ? LayerVolume : 0f, loop: true);
                break;
            case "finale":
                _main = mixer.Start(bank.Finale, SoundCategory.Music, FinaleVolume, loop: true, fadeIn: CrossfadeSeconds);
                break;
        }

        _playing = _wanted;
        _playingOn = mixer;
    }

    private static float VolumeOf(string loop) => loop switch
    {
        "menu" => MenuVolume,
        "run" => RunVolume,
        _ => FinaleVolume,
    };

    private static void Duck(bool on)
    {
        if (Mixer is { } mixer)
        {
            mixer.MusicDucked = on;
        }
    }

    private void GameStarted() => Want("run");

    private void FinaleStarted() => Want("finale");

    private void ClipRaised(SoundTypes type)
    {
        if (type is SoundTypes.Win or SoundTypes.Lose)
        {
            Want(null);
            SoundBoard.Play(type == SoundTypes.Win ? CueKind.WinSting : CueKind.LoseSting);
        }
    }

    private void CountUpStarted(float seconds) => Duck(true);

    private void LevelWon() => Duck(false);

    private void ScreenChanged(string name, bool shown)
    {
        if (name == ScreenNames.SkinUnlock)
        {
            Duck(shown);
        }
    }
}

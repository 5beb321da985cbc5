using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Game.Core;

namespace DuoGates.Game.Feedback;

/// Plays the game's sound effects on one source while the "Sound" switch is on. Senders raise the
/// channels and never call this directly, so a missing listener simply means silence.
public sealed class SoundManager : Component
{
    [EditorField] public AudioSource? player;
    [EditorField] public AudioClip? good;
    [EditorField] public AudioClip? wrong;
    [EditorField] public AudioClip? lose;
    [EditorField] public AudioClip? win;
    [EditorField] public AudioClip? tabela;

    public static event Action<AudioClip>? Play;
    public static event Action<SoundTypes>? PlaySpecificSound;

    /// 0 (or never written) means on; any other stored value means off.
    public static bool SoundEnabled => StoredSwitch.IsOn(StoreKeys.Sound);

    public static void RaisePlay(AudioClip clip) => Play?.Invoke(clip);

    public static void RaisePlaySpecificSound(SoundTypes type) => PlaySpecificSound?.Invoke(type);

    protected override void OnEnable()
    {
        Play += PlaySound;
        PlaySpecificSound += PlaySpecific;
    }

    protected override void OnDisable()
    {
        Play -= PlaySound;
        PlaySpecificSound -= PlaySpecific;
    }

    public void PlaySound(AudioClip clip)
    {
        if (!SoundEnabled)
        {
            return;
        }

        PlayOnPlayer(clip);
    }

    public void PlaySpecific(SoundTypes obj)
    {
        if (!SoundEnabled)
        {
            return;
        }

        var clip = obj switch
        {
            SoundTypes.Good => good,
            SoundTypes.Wrong => wrong,
            SoundTypes.Lose => lose,
            SoundTypes.Win => win,
            SoundTypes.Tabela => tabela,
            _ => throw new ArgumentOutOfRangeException(nameof(obj), obj, "no clip for this sound"),
        };
        PlayOnPlayer(clip);
    }

    // One shared source: a new sound cuts off the one still playing. A missing clip plays nothing.
    private void PlayOnPlayer(AudioClip? clip)
    {
        if (player is null)
        {
            return;
        }

        player.Clip = clip;
        player.Play();
    }
}

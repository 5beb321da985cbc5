namespace DuoGates.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the world's audio device: a new play starts the clip from the beginning
/// and cuts what this source was playing.
/// </summary>
public sealed class AudioSource : Component
{
    [EditorField]
    private AudioClip? _clip;

    [EditorField]
    private float _volume = 1f;

    [EditorField]
    private SoundCategory _category = SoundCategory.Effects;

    /// <summary>Every play of every source, for whatever keeps account of the sounds (the event trace).</summary>
    public static event Action<AudioSource, AudioClip>? Played;

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = MathUtil.Clamp01(value);
    }

    /// <summary>Whose volume of the mixer this source follows.</summary>
    public SoundCategory Category
    {
        get => _category;
        set => _category = value;
    }

    public bool IsPlaying => Node.World.Services.Audio.IsPlaying(this);

    /// <summary>Plays <see cref="Clip"/>; without a clip it only stops what was playing.</summary>
    public void Play()
    {
        var audio = Node.World.Services.Audio;
        if (_clip is null)
        {
            audio.Stop(this);
            return;
        }

        audio.Play(this, _clip);
        Played?.Invoke(this, _clip);
    }

    public void Stop() => Node.World.Services.Audio.Stop(this);
}

namespace DuoGates.Engine.Audio;

/// <summary>
/// An attack-decay-sustain-release shape in seconds (sustain is a level, 0..1). The release takes the last
/// part of the sound; the sustain holds whatever time is left between decay and release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free shape for blips.</summary>
    public static Envelope Pluck => new(0.005f, 0.05f, 0.6f, 0.08f);

    /// <summary>The level 0..1 at time t of a sound lasting duration seconds.</summary>
    public float LevelAt(float t, float duration)
    {
        float releaseStart = MathF.Max(0f, duration - Release);
        float level;
        if (t < Attack)
        {
            level = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            level = 1f - ((1f - Sustain) * ((t - Attack) / Decay));
        }
        else
        {
            level = Sustain;
        }

        if (t >= releaseStart && Release > 0f)
        {
            level *= MathUtil.Clamp01((duration - t) / Release);
        }

        return level;
    }
}

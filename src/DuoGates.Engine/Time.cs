namespace DuoGates.Engine;

/// <summary>The world's clock; it moves in phase 2 of each frame and nowhere else.</summary>
public sealed class Time
{
    /// <summary>The longest frame the game sees: a stall must not teleport the level.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>This frame's length in seconds, clamped to <see cref="MaxDeltaTime"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world began: the sum of the clamped frame lengths.</summary>
    public float TimeSinceStart => (float)PreciseTime;

    /// <summary>Frames stepped so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    internal double PreciseTime { get; private set; }

    /// <summary>Game time since the world began, unrounded: with <see cref="FrameCount"/>, the whole clock.</summary>
    public double PreciseTimeSinceStart => PreciseTime;

    /// <summary>
    /// Sets the clock of a world that has not stepped yet, e.g. to where a recorded level began, so
    /// seconds waits measured against it round exactly as they did then.
    /// </summary>
    public void StartAt(double seconds, long frameCount)
    {
        if (FrameCount != 0)
        {
            throw new InvalidOperationException("the clock has already moved");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        PreciseTime = seconds;
        FrameCount = frameCount;
    }

    /// <summary>A paused frame: no time passes and the frame does not count.</summary>
    internal void Hold() => DeltaTime = 0;

    internal void Advance(float deltaSeconds)
    {
        var dt = float.IsNaN(deltaSeconds) || deltaSeconds < 0 ? 0 : Math.Min(deltaSeconds, MaxDeltaTime);
        DeltaTime = dt;
        PreciseTime += dt;
        FrameCount++;
    }
}

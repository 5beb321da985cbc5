namespace DuoGates.Window.Tests.Game;

/// <summary>The frame after the first level is won by the balancing bot, on a seed where it wins.</summary>
public sealed class WonShot : GameShot
{
    public WonShot()
        : base(() => ["--until", "won", "--seconds", "0", "--bot", "balanced", "--seed", FirstSeed("balanced", "won"), "--fixed-step"])
    {
    }
}

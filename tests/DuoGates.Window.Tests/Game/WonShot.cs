namespace DuoGates.Window.Tests.Game;

/// <summary>The frame after level 1 is won; seed 2 with the balancing bot wins it (simulate agrees).</summary>
public sealed class WonShot : GameShot
{
    public WonShot()
        : base("--until", "won", "--seconds", "0", "--bot", "balanced", "--seed", "2", "--fixed-step")
    {
    }
}

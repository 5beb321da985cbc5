namespace DuoGates.Window.Tests.Game;

/// <summary>Two seconds after the first level is lost with nobody at the controls, on a seed where it is lost.</summary>
public sealed class DeathShot : GameShot
{
    public DeathShot()
        : base(() => ["--until", "failed", "--seconds", "2", "--bot", "idle", "--seed", FirstSeed("idle", "failed"), "--fixed-step"])
    {
    }
}

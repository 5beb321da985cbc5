namespace DuoGates.Window.Tests.Game;

/// <summary>Two seconds after level 1 is lost: seed 2 fails with nobody at the controls.</summary>
public sealed class DeathShot : GameShot
{
    public DeathShot()
        : base("--until", "failed", "--seconds", "2", "--bot", "idle", "--seed", "2", "--fixed-step")
    {
    }
}

namespace DuoGates.Window.Tests.Game;

/// <summary>The first frame after launch: the start screen.</summary>
public sealed class StartShot : GameShot
{
    public StartShot()
        : base("--seconds", "0", "--bot", "idle", "--seed", "1", "--fixed-step")
    {
    }
}

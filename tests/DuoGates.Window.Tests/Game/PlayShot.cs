namespace DuoGates.Window.Tests.Game;

/// <summary>Three seconds into level 1 with nobody at the controls, so both runners keep their size.</summary>
public sealed class PlayShot : GameShot
{
    public PlayShot()
        : base("--seconds", "1.75", "--bot", "idle", "--seed", "1", "--fixed-step")
    {
    }
}

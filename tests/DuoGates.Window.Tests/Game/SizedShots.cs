namespace DuoGates.Window.Tests.Game;

/// <summary>The start screen in a portrait window of twice the reference size.</summary>
public sealed class TallStartShot : GameShot
{
    public TallStartShot()
        : base("--seconds", "0", "--bot", "idle", "--seed", "1", "--fixed-step", "--size", "1080x1920")
    {
    }
}

/// <summary>The start screen in a landscape full-HD window.</summary>
public sealed class WideStartShot : GameShot
{
    public WideStartShot()
        : base("--seconds", "0", "--bot", "idle", "--seed", "1", "--fixed-step", "--size", "1920x1080")
    {
    }
}

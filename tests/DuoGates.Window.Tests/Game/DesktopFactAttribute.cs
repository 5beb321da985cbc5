namespace DuoGates.Window.Tests.Game;

/// <summary>A test that drives the game's window with keys: skipped, with the reason, without a display or xdotool.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        Skip = PlayWindow.SkipReason;
    }
}

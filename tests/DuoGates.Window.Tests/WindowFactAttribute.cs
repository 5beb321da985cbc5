namespace DuoGates.Window.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where there is no display.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = DisplayCheck.SkipReason;
    }
}

namespace DuoGates.Window.Tests;

/// <summary>A table of window cases: skipped, with the reason, where there is no display.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = DisplayCheck.SkipReason;
    }
}

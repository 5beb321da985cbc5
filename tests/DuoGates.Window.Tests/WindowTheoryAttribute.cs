using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

/// <summary>A table of window cases: skipped, with the reason, where there is no display.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay(out string reason))
        {
            Skip = $"no display ({reason}); run under xvfb-run to include the window tests";
        }
    }
}

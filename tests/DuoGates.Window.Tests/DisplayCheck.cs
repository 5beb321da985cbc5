using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

/// <summary>Asks once per test run whether there is a display, so every window test agrees.</summary>
internal static class DisplayCheck
{
    private static readonly Lazy<string?> Reason = new(() =>
        WindowHost.HasDisplay(out string reason) ? null : $"no display ({reason}); run under xvfb-run to include the window tests");

    /// <summary>Null when there is a display; else why the window tests are skipped.</summary>
    public static string? SkipReason => Reason.Value;
}

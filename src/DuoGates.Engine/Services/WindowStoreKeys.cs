namespace DuoGates.Engine.Services;

/// <summary>
/// The settings-store keys of the window layer: the window's windowed place and size, and whether it was
/// fullscreen. Kept below the window layer so the game can see them too and keep its own names off them.
/// </summary>
public static class WindowStoreKeys
{
    public const string X = "WindowX";
    public const string Y = "WindowY";
    public const string Width = "WindowWidth";
    public const string Height = "WindowHeight";
    public const string Fullscreen = "WindowFullscreen";

    /// <summary>Every key above; a new one belongs here too.</summary>
    public static IReadOnlyList<string> All { get; } = [X, Y, Width, Height, Fullscreen];
}

namespace DuoGates.Window.Tests.Game;

/// <summary>Tests that must have the display to themselves: no other test opens a window meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "desktop windows";
}

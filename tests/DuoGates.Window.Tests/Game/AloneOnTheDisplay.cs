namespace DuoGates.Window.Tests.Game;

/// <summary>Tests that drive a window with the real pointer and keyboard run while no other test opens one: a new window takes the focus.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneOnTheDisplay
{
    public const string Name = "alone on the display";
}

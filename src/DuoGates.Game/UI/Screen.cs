using DuoGates.Engine;

namespace DuoGates.Game.UI;

/// One screen of the flow: the nodes it shows while it is on the stack, the nodes of the screens below it
/// that it hides while it is, and small hooks run as it is pushed and popped (pulses, the world's clock).
public sealed record Screen(string Name)
{
    public IReadOnlyList<Node> Shows { get; init; } = [];

    public IReadOnlyList<Node> Hides { get; init; } = [];

    /// Run once the screen is on top and the nodes are shown.
    public Action? Entered { get; init; }

    /// Run once the screen is off the stack and its nodes are hidden.
    public Action? Exited { get; init; }
}

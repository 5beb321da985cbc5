namespace DuoGates.Engine.UI;

/// <summary>
/// Marks a UI root: its subtree is drawn over the 3D scene in screen pixels, in hierarchy order (later
/// siblings on top), and receives clicks in phase 2 of the frame.
/// </summary>
public sealed class Canvas : Component;

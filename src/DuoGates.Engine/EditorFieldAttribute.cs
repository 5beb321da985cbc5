namespace DuoGates.Engine;

/// <summary>
/// Marks a component field that the scene's builder sets before any hook runs. Cloning copies exactly
/// these fields, remapping references into the cloned subtree; every other field starts as the
/// constructor left it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute;

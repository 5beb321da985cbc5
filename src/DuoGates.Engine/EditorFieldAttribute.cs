namespace DuoGates.Engine;

/// <summary>
/// Marks a component field that the scene (our editor) sets. Cloning copies exactly these fields,
/// remapping references into the cloned subtree; every other field starts as the constructor left it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute;

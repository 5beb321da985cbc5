/*
 * Searches the node tree by name for interface tests and throws when nothing matches, so a
 * misspelt name fails at the lookup.
 */
using DuoGates.Engine;
using DuoGates.Engine.UI;

namespace DuoGates.Game.Tests.Support;

/// Finding the interface's pieces by name, active or not.
internal static class InterfaceHelpers
{
    /// <summary>
    /// Roots are searched in order, each with its whole subtree, so with duplicate names the first
    /// match wins.
    /// </summary>
    public static Node Find(this World world, string name)
    {
        for (var i = 0; i < world.Roots.Count; i++)
        {
            if (FindUnder(world.Roots[i], name) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"no node named '{name}' in the scene");
    }

    /// <summary>
    /// The search begins at the node itself, which is returned if it bears the name.
    /// </summary>
    public static Node FindBelow(this Node node, string name) =>
        FindUnder(node, name) ?? throw new InvalidOperationException($"no node named '{name}' under '{node.Name}'");

    /// <summary>
    /// Throws for a missing node, and also for a node without a UIText or with null text.
    /// </summary>
    public static string Label(this World world, string name) =>
        world.Find(name).GetComponent<UIText>()?.Text ?? throw new InvalidOperationException($"'{name}' has no label");

    /// <summary>
    /// Checks a node before its children and goes down each branch fully before the next. Null
    /// means no match in this subtree.
    /// </summary>
    private static Node? FindUnder(Node node, string name)
    {
        if (node.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindUnder(node.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

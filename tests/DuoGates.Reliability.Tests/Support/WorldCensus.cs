/*
 * Counts the roots of a world that are marked as kept alive, either alone or with their whole
 * subtrees. The mark is read on roots only, so descendants count whatever their own mark says.
 */
using DuoGates.Engine;

namespace DuoGates.Reliability.Tests.Support;

/// Counts nodes of a world: those kept alive across loads, and all of them.
public static class WorldCensus
{
    public static int KeptAliveNodes(World world)
    {
        var count = 0;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsKeptAlive)
            {
                count += Subtree(roots[i]);
            }
        }

        return count;
    }

    public static int KeptAliveRoots(World world)
    {
        var count = 0;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsKeptAlive)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Counts the node itself too: a leaf gives 1, a node with two leaves gives 3.
    /// </summary>
    private static int Subtree(Node node)
    {
        var count = 1;
        for (var i = 0; i < node.ChildCount; i++)
        {
            count += Subtree(node.GetChild(i));
        }

        return count;
    }
}

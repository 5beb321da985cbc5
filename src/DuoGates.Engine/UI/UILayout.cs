using System.Numerics;

namespace DuoGates.Engine.UI;

/// <summary>
/// Fits every canvas to the screen: a canvas's rectangle grows from its reference size to the screen's
/// canvas size, and each rectangle below it moves and grows with its anchors. The result lives in the
/// nodes' layout offsets and the rectangles' growth, so the positions game code set stay as it set them.
/// Runs before the clicks and before the draw; on the reference screen it changes nothing.
/// </summary>
internal static class UILayout
{
    public static void Apply(World world)
    {
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        var canvases = world.CanvasNodes;
        for (int i = 0; i < canvases.Count; i++)
        {
            var node = canvases[i];
            if (node.GetComponent<RectTransform>() is { } rect && !LaidOutByAncestor(node))
            {
                rect.Growth = screen - rect.Size;
                LayOutChildren(node, rect.Pivot, rect.Growth);
            }
        }
    }

    /// <summary>A canvas inside another canvas's rectangle is one of its children to lay out, not a screen of its own.</summary>
    private static bool LaidOutByAncestor(Node node)
    {
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GetComponent<Canvas>() is not null && parent.GetComponent<RectTransform>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static void LayOutChildren(Node parent, Vector2 parentPivot, Vector2 parentGrowth)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.IsDestroyed)
            {
                continue;
            }

            var rect = child.GetComponent<RectTransform>();
            if (rect is null || !rect.IsAnchored)
            {
                child.LayoutOffset = Vector3.Zero;
                if (rect is not null)
                {
                    rect.Growth = Vector2.Zero;
                }

                LayOutChildren(child, rect?.Pivot ?? Vector2.Zero, Vector2.Zero);
                continue;
            }

            // The parent grew about its pivot: its point at an anchor moved by (anchor - pivot) * growth.
            // The lower-left edge follows the min anchor, the upper-right edge the max one.
            var low = (rect.AnchorMin - parentPivot) * parentGrowth;
            var high = (rect.AnchorMax - parentPivot) * parentGrowth;
            var pivot = rect.Pivot;
            var shift = (low * (Vector2.One - pivot)) + (high * pivot);
            rect.Growth = high - low;
            child.LayoutOffset = new Vector3(shift, 0f);
            LayOutChildren(child, pivot, rect.Growth);
        }
    }
}

using System.Numerics;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.UI;

/// <summary>
/// A screen rectangle in canvas units (origin bottom-left, y up). The node's world position is the pivot
/// point and its world scale scales the size: the rectangle spans position - pivot * size * scale to
/// position + (1 - pivot) * size * scale.
/// Positions and sizes are laid out on the reference canvas. Anchors say where the rectangle goes when
/// its parent's rectangle grows (a canvas wider than the reference): each edge follows the point of the
/// parent at its anchor, so an anchor at the parent's right edge keeps the rectangle at that edge and
/// anchors at both edges stretch it. A rectangle without anchors keeps its place from the parent's pivot.
/// </summary>
public sealed class RectTransform : Component
{
    [EditorField]
    private Vector2 _size = new(100, 100);

    [EditorField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [EditorField]
    private Vector2 _anchorMin;

    [EditorField]
    private Vector2 _anchorMax;

    [EditorField]
    private bool _anchored;

    // How much the layout grew the rectangle beyond its size (stretching anchors on a grown parent).
    private Vector2 _growth;

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The parent's point (0..1 of its rectangle) that the rectangle's lower-left edges follow.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            _anchored = true;
        }
    }

    /// <summary>The parent's point (0..1 of its rectangle) that the rectangle's upper-right edges follow.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            _anchored = true;
        }
    }

    /// <summary>False until anchors are set: the rectangle then neither moves nor grows with its parent.</summary>
    public bool IsAnchored => _anchored;

    /// <summary>The size as laid out: the size plus what stretching anchors added.</summary>
    public Vector2 LaidOutSize => _size + _growth;

    internal Vector2 Growth
    {
        get => _growth;
        set => _growth = value;
    }

    /// <summary>Keeps the rectangle at one point of its parent: a corner, an edge's middle or the centre.</summary>
    public void AnchorAt(Vector2 point)
    {
        _anchorMin = point;
        _anchorMax = point;
        _anchored = true;
    }

    /// <summary>Stretches the rectangle with its parent on both axes.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchored = true;
    }

    /// <summary>The node's local position (x, y); setting it keeps the local z.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Node.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The rectangle on screen, after the world scale (a negative scale flips it in place).</summary>
    public void GetScreenRect(out Vector2 min, out Vector2 max)
    {
        var p = Node.Position;
        var s = Node.LossyScale;
        var extent = LaidOutSize * new Vector2(s.X, s.Y);
        var a = new Vector2(p.X, p.Y) - (_pivot * extent);
        var b = a + extent;
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
    }

    public bool Contains(Vector2 screenPoint)
    {
        GetScreenRect(out var min, out var max);
        return screenPoint.X >= min.X && screenPoint.X <= max.X && screenPoint.Y >= min.Y && screenPoint.Y <= max.Y;
    }

    /// <summary>Tweens the node's local scale.</summary>
    public TweenHandle TweenScale(Vector3 end, float duration) => Node.TweenLocalScale(end, duration);
}

using System.Numerics;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.UI;

/// <summary>
/// A screen rectangle in pixels (origin bottom-left, y up). The node's world position is the pivot point
/// and its world scale scales the size: the rectangle spans position - pivot * size * scale to
/// position + (1 - pivot) * size * scale.
/// </summary>
public sealed class RectTransform : Component
{
    [EditorField]
    private Vector2 _size = new(100, 100);

    [EditorField]
    private Vector2 _pivot = new(0.5f, 0.5f);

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
        var extent = _size * new Vector2(s.X, s.Y);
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

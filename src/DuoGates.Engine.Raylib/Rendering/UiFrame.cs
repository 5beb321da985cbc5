using System.Numerics;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// A UI node's rectangle in canvas units (y up): its pivot point, its turned x axis and its signed size
/// after the world scale. Without a rect transform the rectangle is an empty one at the node.
/// </summary>
internal readonly struct UiFrame
{
    public UiFrame(Node node, RectTransform? rect)
    {
        var position = node.Position;
        var scale = node.LossyScale;
        Origin = new Vector2(position.X, position.Y);
        Scale = new Vector2(scale.X, scale.Y);
        Pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        Extent = (rect?.LaidOutSize ?? Vector2.Zero) * Scale;
        var axis = Vector3.Transform(Vector3.UnitX, node.Rotation);
        var flat = new Vector2(axis.X, axis.Y);
        float length = flat.Length();
        Axis = length > 1e-6f ? flat / length : Vector2.UnitX;
    }

    public Vector2 Origin { get; }

    /// <summary>Where the node's x axis points on screen (unit length): the rectangle's turn.</summary>
    public Vector2 Axis { get; }

    public Vector2 Pivot { get; }

    public Vector2 Scale { get; }

    /// <summary>Size times world scale; negative on a mirrored axis.</summary>
    public Vector2 Extent { get; }

    /// <summary>A point of the rectangle given in 0..1 (y up) to canvas units.</summary>
    public Vector2 ToScreen(Vector2 unit)
    {
        var local = (unit - Pivot) * Extent;
        return Origin + new Vector2((local.X * Axis.X) - (local.Y * Axis.Y), (local.X * Axis.Y) + (local.Y * Axis.X));
    }
}

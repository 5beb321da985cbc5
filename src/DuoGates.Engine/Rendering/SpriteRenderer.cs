using System.Numerics;

namespace DuoGates.Engine.Rendering;

/// <summary>A picture in the 3D scene, centred on the node in its xy plane.</summary>
public sealed class SpriteRenderer : Component
{
    [EditorField]
    private Sprite? _sprite;

    [EditorField]
    private Color _color = Color.White;

    [EditorField]
    private Vector2 _size = Vector2.One;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Width and height in world units, before the node's scale.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }
}

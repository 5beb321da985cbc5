namespace DuoGates.Engine.Rendering;

/// <summary>Text drawn in the 3D scene, centred on the node and facing along its forward axis.</summary>
public sealed class TextLabel3D : Component
{
    [EditorField]
    private string _text = "";

    [EditorField]
    private Color _color = Color.White;

    [EditorField]
    private float _size = 1f;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>World height of one line.</summary>
    public float Size
    {
        get => _size;
        set => _size = value;
    }
}

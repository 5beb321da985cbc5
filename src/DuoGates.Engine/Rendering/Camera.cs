namespace DuoGates.Engine.Rendering;

/// <summary>The view the scene is drawn from: the node's position, looking along its forward axis.</summary>
public sealed class Camera : Component
{
    [EditorField]
    private float _fieldOfView = 60f;

    [EditorField]
    private float _near = 0.3f;

    [EditorField]
    private float _far = 1000f;

    [EditorField]
    private Color _clearColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value;
    }

    public float Near
    {
        get => _near;
        set => _near = value;
    }

    public float Far
    {
        get => _far;
        set => _far = value;
    }

    public Color ClearColor
    {
        get => _clearColor;
        set => _clearColor = value;
    }
}

namespace DuoGates.Engine.Rendering;

/// <summary>
/// Draws a built-in mesh with a material. A colour override belongs to this renderer only; it is seen when
/// its property is the material's colour property (an override under another name changes nothing drawn).
/// </summary>
public sealed class MeshRenderer : Component
{
    [EditorField]
    private PrimitiveMesh _mesh;

    [EditorField]
    private Material? _material;

    [EditorField]
    private bool _castsBlob;

    [EditorField]
    private string? _overrideProperty;

    [EditorField]
    private Color _overrideColor;

    public PrimitiveMesh Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Whether a soft shadow blob is drawn on the ground under it.</summary>
    public bool CastsBlob
    {
        get => _castsBlob;
        set => _castsBlob = value;
    }

    public bool HasColorOverride => _overrideProperty is not null;

    /// <summary>The property of the override, or null when there is none.</summary>
    public string? OverrideProperty => _overrideProperty;

    /// <summary>The colour of the override; meaningful only while there is one.</summary>
    public Color OverrideColor => _overrideColor;

    /// <summary>The colour drawn: the override's when it targets the material's colour property.</summary>
    public Color EffectiveColor
    {
        get
        {
            if (_material is null)
            {
                return _overrideProperty is null ? Color.White : _overrideColor;
            }

            return _overrideProperty == _material.ColorProperty ? _overrideColor : _material.Color;
        }
    }

    /// <summary>Replaces any previous override with one holding only this property.</summary>
    public void SetColorOverride(string property, Color color)
    {
        ArgumentNullException.ThrowIfNull(property);
        _overrideProperty = property;
        _overrideColor = color;
    }

    public void ClearColorOverride() => _overrideProperty = null;
}

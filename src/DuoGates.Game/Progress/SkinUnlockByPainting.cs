using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Progress;

/// A skin that recolours meshes through their "_Color" property. Taking it off paints them white,
/// not back to whatever they showed before.
public sealed class SkinUnlockByPainting : Component, ISkin
{
    public static readonly Color DefaultColor = new(1f, 1f, 1f, 1f);

    [EditorField] public List<Node> parentNodesOfMeshRenderers = [];
    [EditorField] public Color skinColor = DefaultColor;
    private List<MeshRenderer> _meshRenderers = [];

    protected override void OnCreate()
    {
        _meshRenderers = [];
        foreach (var parent in parentNodesOfMeshRenderers)
        {
            _meshRenderers.AddRange(parent.GetComponentsInChildren<MeshRenderer>());
        }
    }

    public void EnableSkin() => Paint(skinColor);

    public void DisableSkin() => Paint(DefaultColor);

    private void Paint(Color color)
    {
        foreach (var renderer in _meshRenderers)
        {
            renderer.SetColorOverride("_Color", color);
        }
    }
}

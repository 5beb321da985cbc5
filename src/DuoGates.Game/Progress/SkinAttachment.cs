using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Progress;

/// Carries skin pieces along with a body part of a character without being part of the character's tree:
/// the gate flash recolours everything under a character and would wipe a painted skin, and pieces made
/// after the character gathered its renderers would stay visible in ghost mode. So the pieces copy the
/// part's pose after animation and show only while the part's own mesh is drawn.
public sealed class SkinAttachment : Component
{
    [EditorField] public Node? target;
    [EditorField] public MeshRenderer? visibleWith;
    private List<MeshRenderer> _renderers = [];

    protected override void OnCreate()
    {
        _renderers = Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (target is null)
        {
            return;
        }

        Node.Position = target.Position;
        Node.Rotation = target.Rotation;
        Node.LocalScale = target.LossyScale;
        var shown = visibleWith is null || (visibleWith.Enabled && visibleWith.Node.ActiveInHierarchy);
        for (var i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Enabled = shown;
        }
    }
}

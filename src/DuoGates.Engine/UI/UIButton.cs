namespace DuoGates.Engine.UI;

/// <summary>
/// A clickable rectangle (its node's <see cref="RectTransform"/>). A press and a release over it, with
/// nothing that takes input in front, invoke <see cref="OnClick"/> in phase 2 of the frame, if interactable.
/// A button that is not interactable takes no input (inside a blocking group it still blocks, as the
/// group's rectangles do).
/// </summary>
public sealed class UIButton : Component
{
    [EditorField]
    private bool _interactable = true;

    [EditorField]
    private SceneEvent _onClick = new();

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public SceneEvent OnClick => _onClick;
}

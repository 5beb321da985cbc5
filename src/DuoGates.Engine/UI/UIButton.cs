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

    [EditorField]
    private bool _isDefault;

    [EditorField]
    private bool _isCancel;

    [EditorField]
    private RectTransform? _focusFrame;

    [EditorField]
    private bool _clicksOnPress;

    [EditorField]
    private bool _isRound;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public SceneEvent OnClick => _onClick;

    /// <summary>Pressed by the press action (Enter, Space, a pad's A) when no focus ring shows.</summary>
    public bool IsDefault
    {
        get => _isDefault;
        set => _isDefault = value;
    }

    /// <summary>What the focus ring goes round: the button's own rectangle when null (a full-screen button names its label).</summary>
    public RectTransform? FocusFrame
    {
        get => _focusFrame;
        set => _focusFrame = value;
    }

    /// <summary>
    /// Clicked the moment the pointer goes down on it rather than when it is let go over it: a prompt
    /// that promises "hold and drag" starts on the hold.
    /// </summary>
    public bool ClicksOnPress
    {
        get => _clicksOnPress;
        set => _clicksOnPress = value;
    }

    /// <summary>A round button (a disc, a round icon): the focus ring goes round it as a circle.</summary>
    public bool IsRound
    {
        get => _isRound;
        set => _isRound = value;
    }

    /// <summary>Pressed by the back action (Escape, a pad's B): the close control of its panel.</summary>
    public bool IsCancel
    {
        get => _isCancel;
        set => _isCancel = value;
    }
}

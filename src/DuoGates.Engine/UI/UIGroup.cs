namespace DuoGates.Engine.UI;

/// <summary>
/// Fades a UI subtree (its alpha multiplies everything drawn below it) and decides whether the subtree takes
/// part in input: a blocking group stops clicks behind its rectangle and its subtree's rectangles; a group
/// that does not block lets clicks through itself and everything under it.
/// </summary>
public sealed class UIGroup : Component
{
    [EditorField]
    private float _alpha = 1f;

    [EditorField]
    private bool _blocksInput = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    public bool BlocksInput
    {
        get => _blocksInput;
        set => _blocksInput = value;
    }
}

using System.Numerics;

namespace DuoGates.Engine.UI;

/// <summary>
/// Phase 2 of the frame: a press and a release whose front-most input target is the same button click it.
/// The pressed button is the one in front when the press happens: a button that appears under a finger
/// held down (a screen that opens, a scene that loads) is not clicked by letting go.
/// Input targets, in drawing order (hierarchy pre-order under each <see cref="Canvas"/>, later on top), are
/// the interactable, enabled buttons and, inside a group that blocks input, every rectangle (the group's
/// own included). A group that does not block input takes its whole subtree out of the search. An inert
/// button outside blocking groups is no target: a faded-out control does not shield what lies behind it.
/// A rectangle inside an interactable button (its label, its icon) stands for that button, as a press on a
/// button's label is a press on the button. A button that clicks on press is clicked as the press happens.
/// </summary>
internal sealed class UIEventSystem
{
    private readonly World _world;
    private UIButton? _pressedButton;
    private bool _pressed;
    private Vector2 _searchPoint;
    private Component? _front;

    public UIEventSystem(World world)
    {
        _world = world;
    }

    public void Dispatch()
    {
        var input = _world.Input;
        if (input.PointerDown)
        {
            _pressedButton = FrontTargetAt(input.PointerPosition) as UIButton;
            _pressed = true;
            if (_pressedButton is { ClicksOnPress: true } onPress)
            {
                // Clicked now; letting go later clicks nothing.
                _pressedButton = null;
                Click(onPress);
            }
        }

        if (!input.PointerUp || !_pressed)
        {
            return;
        }

        _pressed = false;
        var pressed = _pressedButton;
        _pressedButton = null;

        // Still a target at the release (not destroyed, hidden or made inert meanwhile) and under the finger.
        if (pressed is not null && ReferenceEquals(FrontTargetAt(input.PointerPosition), pressed))
        {
            Click(pressed);
        }
    }

    internal void Click(UIButton button)
    {
        try
        {
            _world.Focus.RaiseClicked(button);
            button.OnClick.Invoke();
        }
#pragma warning disable CA1031 // game code behind a click must not end the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            _world.ReportCallbackError($"the click of \"{button.Node.Name}\"", e);
        }
    }

    /// The input target a press at this point would reach: a button, a blocking rectangle, or none.
    internal Component? FrontTargetAt(Vector2 point)
    {
        _searchPoint = point;
        _front = null;
        var roots = _world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Search(roots[i], underCanvas: false, blocking: false, enclosingButton: null);
        }

        var front = _front;
        _front = null;
        return front;
    }

    private void Search(Node node, bool underCanvas, bool blocking, UIButton? enclosingButton)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        underCanvas |= node.GetComponent<Canvas>() is { Enabled: true };
        if (underCanvas)
        {
            if (node.GetComponent<UIGroup>() is { Enabled: true } group)
            {
                if (!group.BlocksInput)
                {
                    return;
                }

                blocking = true;
            }

            var rect = node.GetComponent<RectTransform>();
            if (rect is not null && rect.Contains(_searchPoint))
            {
                if (node.GetComponent<UIButton>() is { Interactable: true, Enabled: true } button)
                {
                    _front = button;
                }
                else if (enclosingButton is not null)
                {
                    _front = enclosingButton;
                }
                else if (blocking)
                {
                    _front = rect;
                }
            }

            if (node.GetComponent<UIButton>() is { } own)
            {
                enclosingButton = own is { Interactable: true, Enabled: true } ? own : null;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Search(node.GetChild(i), underCanvas, blocking, enclosingButton);
        }
    }
}

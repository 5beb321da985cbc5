using System.Numerics;
using DuoGates.Engine.Input;

namespace DuoGates.Engine.UI;

/// <summary>
/// Keyboard and gamepad use of the interface, in phase 2 after the clicks. The buttons that can take the
/// focus are exactly those a click at their centre would reach, so a panel on top hides the buttons below
/// it from the keys as it does from the mouse. Focus next / previous moves a visible ring through them in
/// reading order (top to bottom, then left to right); press clicks the ring's button, or the front-most
/// default button when no ring shows; back clicks the front-most cancel button. The actions the interface
/// used are taken out of what the game reads. A real pointer press hides the ring.
/// </summary>
public sealed class UIFocus
{
    private const float SameRow = 1f;

    private readonly UIEventSystem _events;
    private readonly List<UIButton> _buttons = [];
    private readonly List<UIButton> _targets = [];
    private readonly Comparison<UIButton> _readingOrder = CompareReadingOrder;

    internal UIFocus(UIEventSystem events)
    {
        _events = events;
    }

    /// <summary>The button the ring is on; null when no ring shows.</summary>
    public UIButton? Focused { get; private set; }

    /// <summary>A button is about to run its click, however it was pressed (pointer, key, pad).</summary>
    public event Action<UIButton>? Clicked;

    /// <summary>The ring went to another button by a key or the pad.</summary>
    public event Action<UIButton>? Moved;

    internal void RaiseClicked(UIButton button) => Clicked?.Invoke(button);

    /// <summary>Whether any button can take the focus now (a drag then navigates instead of playing).</summary>
    internal bool HasTargets(World world)
    {
        CollectTargets(world);
        bool any = _targets.Count > 0;
        _targets.Clear();
        return any;
    }

    internal void Update(World world)
    {
        var input = world.Input;
        if (input.PointerDown && !input.FingerHeld)
        {
            Focused = null;
        }

        var actions = input.Actions;
        bool navigate = (actions & (InputActions.FocusNext | InputActions.FocusPrevious)) != 0;
        if (Focused is null && !navigate && (actions & (InputActions.Press | InputActions.Back)) == 0)
        {
            return;
        }

        CollectTargets(world);
        if (Focused is not null && !_targets.Contains(Focused))
        {
            // Its panel closed or another opened over it: the ring goes on within what is on top now.
            Focused = DefaultOrFirst();
        }

        if (navigate && _targets.Count > 0)
        {
            input.Consume(InputActions.FocusNext | InputActions.FocusPrevious);
            if (Focused is null)
            {
                Focused = DefaultOrFirst();
            }
            else
            {
                int step = (actions & InputActions.FocusNext) != 0 ? 1 : -1;
                int index = _targets.IndexOf(Focused);
                Focused = _targets[(index + step + _targets.Count) % _targets.Count];
            }

            if (Focused is not null)
            {
                Moved?.Invoke(Focused);
            }
        }

        UIButton? pressed = null;
        if ((actions & InputActions.Press) != 0 && (Focused ?? FrontMost(defaults: true)) is { } press)
        {
            input.Consume(InputActions.Press);
            pressed = press;
        }

        UIButton? cancelled = null;
        if ((actions & InputActions.Back) != 0 && FrontMost(defaults: false) is { } cancel)
        {
            input.Consume(InputActions.Back);
            cancelled = cancel;
        }

        _targets.Clear();
        if (pressed is not null)
        {
            _events.Click(pressed);
        }

        if (cancelled is not null && !ReferenceEquals(cancelled, pressed))
        {
            _events.Click(cancelled);
        }
    }

    internal void Clear() => Focused = null;

    private static int CompareReadingOrder(UIButton a, UIButton b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > SameRow)
        {
            return cb.Y.CompareTo(ca.Y);
        }

        return ca.X.CompareTo(cb.X);
    }

    private static Vector2 Centre(UIButton button)
    {
        var rect = button.Node.GetComponent<RectTransform>();
        if (rect is null)
        {
            var p = button.Node.Position;
            return new Vector2(p.X, p.Y);
        }

        rect.GetScreenRect(out var min, out var max);
        return (min + max) * 0.5f;
    }

    private UIButton? DefaultOrFirst() => FrontMost(defaults: true) ?? (_targets.Count > 0 ? _targets[0] : null);

    /// <summary>The front-most target marked default (or cancel); targets are kept in drawing order until sorted.</summary>
    private UIButton? FrontMost(bool defaults)
    {
        UIButton? found = null;
        int foundOrder = -1;
        for (int i = 0; i < _targets.Count; i++)
        {
            var button = _targets[i];
            bool marked = defaults ? button.IsDefault : button.IsCancel;
            int order = _buttons.IndexOf(button);
            if (marked && order > foundOrder)
            {
                found = button;
                foundOrder = order;
            }
        }

        return found;
    }

    /// <summary>The reachable buttons in reading order; <see cref="_buttons"/> keeps every candidate in drawing order.</summary>
    private void CollectTargets(World world)
    {
        _buttons.Clear();
        _targets.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectButtons(roots[i], underCanvas: false);
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            if (ReferenceEquals(_events.FrontTargetAt(Centre(button)), button))
            {
                _targets.Add(button);
            }
        }

        _targets.Sort(_readingOrder);
    }

    private void CollectButtons(Node node, bool underCanvas)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        underCanvas |= node.GetComponent<Canvas>() is { Enabled: true };
        if (underCanvas)
        {
            if (node.GetComponent<UIGroup>() is { Enabled: true, BlocksInput: false })
            {
                return;
            }

            if (node.GetComponent<UIButton>() is { Interactable: true, Enabled: true } button)
            {
                _buttons.Add(button);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectButtons(node.GetChild(i), underCanvas);
        }
    }
}

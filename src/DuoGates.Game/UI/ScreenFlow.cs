using DuoGates.Engine;
using DuoGates.Game.Events;

namespace DuoGates.Game.UI;

/// The screens of the game stacked in the order they were opened; the top one, <see cref="Current"/>, is
/// the one the player uses. A push covers the screen below, a pop brings it back as it was: what shows
/// follows from the stack alone. A node named by the screens is shown when the last screen up the stack
/// that names it shows it, and hidden when that screen hides it or no screen on the stack names it.
/// A screen is on the stack at most once. Every push and pop is told to <see cref="PlayEvents.ScreenChanged"/>
/// with the screen's name.
public sealed class ScreenFlow : Component
{
    private readonly List<Screen> _stack = [];

    // Every screen that has been on the stack: the nodes they name are the ones the stack decides.
    private readonly List<Screen> _known = [];

    /// The screen on top; null before the first push.
    public Screen? Current => _stack.Count > 0 ? _stack[^1] : null;

    public IReadOnlyList<Screen> Stack => _stack;

    public bool IsOpen(Screen screen) => IndexOf(_stack, screen) >= 0;

    /// Puts the screen on top; a screen already on the stack stays where it is.
    public void Push(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (IsOpen(screen))
        {
            return;
        }

        Add(screen);
        Apply();
        Entered(screen);
    }

    /// Takes the screen off with every screen above it, the top one first; nothing when it is not on the stack.
    public void Pop(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var index = IndexOf(_stack, screen);
        while (index >= 0 && _stack.Count > index)
        {
            var top = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            Apply();
            Exited(top);
        }
    }

    /// One screen gives way to another where it stands, the screens above it staying: a level going from
    /// one stage to the next. When the first is not on the stack the second is pushed.
    public void Replace(Screen from, Screen to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var index = IndexOf(_stack, from);
        if (index < 0)
        {
            Push(to);
            return;
        }

        if (IsOpen(to))
        {
            return;
        }

        _stack[index] = to;
        if (IndexOf(_known, to) < 0)
        {
            _known.Add(to);
        }

        Apply();
        Exited(from);
        Entered(to);
    }

    private static void Entered(Screen screen)
    {
        screen.Entered?.Invoke();
        PlayEvents.RaiseScreenChanged(screen.Name, true);
    }

    private static void Exited(Screen screen)
    {
        screen.Exited?.Invoke();
        PlayEvents.RaiseScreenChanged(screen.Name, false);
    }

    private static int IndexOf(List<Screen> screens, Screen screen)
    {
        for (var i = 0; i < screens.Count; i++)
        {
            if (ReferenceEquals(screens[i], screen))
            {
                return i;
            }
        }

        return -1;
    }

    private void Add(Screen screen)
    {
        _stack.Add(screen);
        if (IndexOf(_known, screen) < 0)
        {
            _known.Add(screen);
        }
    }

    private void Apply()
    {
        foreach (var screen in _known)
        {
            Apply(screen.Shows);
            Apply(screen.Hides);
        }
    }

    private void Apply(IReadOnlyList<Node> nodes)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!node.IsDestroyed)
            {
                node.SetActive(IsShown(node));
            }
        }
    }

    private bool IsShown(Node node)
    {
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            if (Names(_stack[i].Shows, node))
            {
                return true;
            }

            if (Names(_stack[i].Hides, node))
            {
                return false;
            }
        }

        return false;
    }

    private static bool Names(IReadOnlyList<Node> nodes, Node node)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (ReferenceEquals(nodes[i], node))
            {
                return true;
            }
        }

        return false;
    }
}

using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.UI;

namespace DuoGates.Play;

/// Presses buttons by node name, one after another, the way a person taps them: a press on the button's
/// middle, a release on the next frame, and a short pause for the screen it opens. A name not on screen
/// yet is waited for. Call BeforeFrame before every World.Step.
public sealed class ButtonPresser(ScriptedInput input, World world, IReadOnlyList<string> names)
{
    // Two and a half seconds at 60 frames: long enough for a screen to finish opening (the wheel's
    // items come in one after another) before its own buttons are pressed.
    private const int FramesBetween = 150;

    private readonly List<UIButton> _buttons = [];
    private int _next;
    private int _wait;
    private bool _tapPending;

    /// The first name not pressed yet, or null once all are.
    public string? Waiting => _next < names.Count ? names[_next] : null;

    public void BeforeFrame()
    {
        if (_tapPending)
        {
            input.PointerRelease();
            _tapPending = false;
            return;
        }

        if (_wait > 0)
        {
            _wait--;
            return;
        }

        if (Waiting is not { } name || Find(name) is not { } rect)
        {
            return;
        }

        rect.GetScreenRect(out var min, out var max);
        input.PointerPress((min + max) * 0.5f);
        _tapPending = true;
        _wait = FramesBetween;
        _next++;
    }

    private RectTransform? Find(string name)
    {
        // A scene built ahead of its first step is not on screen yet: nothing of it is laid out or live.
        if (world.SceneLoadPending)
        {
            return null;
        }

        var roots = world.Roots;
        for (var r = 0; r < roots.Count; r++)
        {
            _buttons.Clear();
            roots[r].GetComponentsInChildren(_buttons);
            foreach (var button in _buttons)
            {
                if (button.Node.Name == name && button.Interactable && button.Node.GetComponent<RectTransform>() is { } rect)
                {
                    return rect;
                }
            }
        }

        return null;
    }
}

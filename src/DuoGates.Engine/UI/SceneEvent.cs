namespace DuoGates.Engine.UI;

/// <summary>
/// Actions wired in the scene (a button's click, say), run in the order they were added. A listener added or
/// removed while the event runs takes effect from the next invoke. A cloned scene gets its own copy whose
/// listeners on components of the cloned subtree point at the clones.
/// </summary>
public sealed class SceneEvent : ICloneableField
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        var run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            run[i]();
        }
    }

    object ICloneableField.CloneFor(CloneContext context)
    {
        var copy = new SceneEvent();
        for (int i = 0; i < _listeners.Count; i++)
        {
            copy.AddListener((Action)context.RemapDelegate(_listeners[i]));
        }

        return copy;
    }
}

/*
 * Keeps listeners in a list but runs them from an array copy, which Invoke rebuilds only after the
 * list has changed.
 */
namespace DuoGates.Engine.UI;

/// <summary>Like <see cref="SceneEvent"/>, with one argument passed to every listener.</summary>
public sealed class SceneEvent<T> : ICloneableField
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Removes one matching entry, so a listener added twice still runs once.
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

    public void Invoke(T argument)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        // A nested Invoke may replace the snapshot field; this local keeps the outer loop on its
        // own array.
        var run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            run[i](argument);
        }
    }

    object ICloneableField.CloneFor(CloneContext context)
    {
        var copy = new SceneEvent<T>();
        for (int i = 0; i < _listeners.Count; i++)
        {
            // AddListener marks the copy dirty, so its first Invoke builds its own snapshot.
            copy.AddListener((Action<T>)context.RemapDelegate(_listeners[i]));
        }

        return copy;
    }
}

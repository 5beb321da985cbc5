namespace DuoGates.Engine.Services;

/// <summary>Object templates by name, registered by the scene and cloned by the game.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Node> _templates = new(StringComparer.Ordinal);

    public void Register(string name, Node template)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        _templates[name] = template;
    }

    /// <summary>The template registered under the name (not a clone).</summary>
    /// <exception cref="InvalidOperationException">No template has that name.</exception>
    public Node Load(string name)
    {
        if (!_templates.TryGetValue(name, out var template))
        {
            throw new InvalidOperationException($"no resource named \"{name}\" is registered");
        }

        return template;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public void Clear() => _templates.Clear();

    /// <summary>Forgets templates destroyed with the scene that registered them (called on every load).</summary>
    internal void RemoveDestroyed()
    {
        List<string>? dead = null;
        foreach (var (name, template) in _templates)
        {
            if (template.IsDestroyed)
            {
                (dead ??= []).Add(name);
            }
        }

        if (dead is null)
        {
            return;
        }

        foreach (var name in dead)
        {
            _templates.Remove(name);
        }
    }
}

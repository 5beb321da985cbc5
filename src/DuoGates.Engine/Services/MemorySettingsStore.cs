/*
 * Keeps settings in a dictionary with case-sensitive keys; AddInt comes from the interface's
 * default body, so it goes through GetInt and SetInt here.
 */
namespace DuoGates.Engine.Services;

/// <summary>A settings store in memory, for tests.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Rises on each SetInt, even for an unchanged value; DeleteAll leaves it alone.
    /// </summary>
    public int WriteCount { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key) => _values.TryGetValue(key, out var value) ? value : 0;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        WriteCount++;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();
}

using DuoGates.Engine.Services;

namespace DuoGates.Game.Tests.Support;

/// An in-memory settings store that remembers the order of its writes, with "{" and "}" around the
/// writes made together.
public sealed class RecordingStore : ISettingsStore
{
    private readonly MemorySettingsStore _inner = new();

    public List<string> Writes { get; } = [];

    public int GetInt(string key) => _inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        Writes.Add(key);
        _inner.SetInt(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public void WriteTogether(Action writes)
    {
        Writes.Add("{");
        writes();
        Writes.Add("}");
    }

    public void DeleteAll() => _inner.DeleteAll();
}

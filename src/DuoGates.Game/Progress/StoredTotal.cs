using DuoGates.Engine;

namespace DuoGates.Game.Progress;

/// A points total kept in the settings store under one key and read afresh on every use.
internal readonly record struct StoredTotal(string Key)
{
    public int Value
    {
        get => Platform.Store.GetInt(Key);
        set => Platform.Store.SetInt(Key, value);
    }

    /// Adds (or, when negative, takes away) points; the total stops at the 32-bit bounds. One step in the
    /// store rather than a read and a write, so no increment can be lost between them.
    public void Add(int point) => Platform.Store.AddInt(Key, point);
}

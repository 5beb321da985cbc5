namespace DuoGates.Engine.Services;

/// <summary>Persistent 32-bit integers under string keys. A key never written reads 0.</summary>
public interface ISettingsStore
{
    int GetInt(string key);

    /// <summary>Writes and commits at once: nothing the player earned waits in a buffer.</summary>
    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>
    /// Adds <paramref name="amount"/> to the stored value (0 when absent), stopping at the 32-bit bounds
    /// instead of wrapping round, and returns the new value. A real store does it in one step, so a
    /// counter never loses an increment to another writer.
    /// </summary>
    int AddInt(string key, int amount)
    {
        var total = (int)Math.Clamp((long)GetInt(key) + amount, int.MinValue, int.MaxValue);
        SetInt(key, total);
        return total;
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: the values they write reach the disk together or
    /// not at all, so a crash or a kill never keeps one half of a pair (a payout's score without its
    /// coins). Inside, reads see the writes made so far; a call inside another joins the outer one.
    /// </summary>
    void WriteTogether(Action writes) => writes();

    /// <summary>Removes every key.</summary>
    void DeleteAll();
}

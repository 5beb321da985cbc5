namespace DuoGates.Engine.Services;

/// <summary>Persistent 32-bit integers under string keys. A key never written reads 0.</summary>
public interface ISettingsStore
{
    int GetInt(string key);

    /// <summary>Writes and commits at once: nothing the player earned waits in a buffer.</summary>
    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();
}

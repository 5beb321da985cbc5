namespace DuoGates.Services;

/// <summary>Why settings.db cannot be used: either not our database (moved aside) or not writable (memory).</summary>
internal sealed class SettingsFileException : Exception
{
    public SettingsFileException(string message, bool corrupt)
        : base(message)
    {
        Corrupt = corrupt;
    }

    public bool Corrupt { get; }
}

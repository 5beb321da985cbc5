namespace DuoGates.Services;

/// <summary>What a file write can fail with on a player's machine, as opposed to a fault in the code.</summary>
public static class FileFault
{
    /// <summary>
    /// True for a disk that is full, read-only, gone or refuses access, and for a file past the process's
    /// size limit, which .NET reports as an out-of-range length rather than as an I/O error.
    /// </summary>
    public static bool IsWriteFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or NotSupportedException;

    /// <summary>The failure in a few words for a log line.</summary>
    public static string Describe(Exception e) =>
        e is ArgumentOutOfRangeException ? "the file reached the size limit" : e.Message;
}

namespace DuoGates.Services;

/// <summary>
/// One game per data folder: an OS lock on duogates.lock held for the whole run. Two instances on one
/// folder would each add to the totals they read and interleave their files. The lock goes with the
/// process, so a crash or a kill leaves nothing stale behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "duogates.lock";

    private const int WouldBlock = 11;
    private const int SharingViolation = 32;

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. False when another running instance holds it. A folder where no lock file
    /// can be opened (read-only and empty, not a folder) cannot be written by anyone either: it is let
    /// through, and the store says what it cannot do.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock folderLock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = Path.Combine(folder, FileName);
        folderLock = new DataFolderLock(null);

        // No sharing is an exclusive flock on Unix and a sharing lock on Windows. A read-only folder that
        // already has the file still locks it through a read-only handle.
        foreach (var (mode, access) in new[] { (FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read) })
        {
            try
            {
                folderLock = new DataFolderLock(new FileStream(path, mode, access, FileShare.None));
                return true;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        return true;
    }

    public void Dispose() => _file?.Dispose();

    // EWOULDBLOCK from the lock on Unix, a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult == WouldBlock || (e.HResult & 0xFFFF) == SharingViolation;
}

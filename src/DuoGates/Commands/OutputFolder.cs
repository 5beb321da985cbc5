using DuoGates.Services;

namespace DuoGates.Commands;

/// Where a command writes its files (a report, replays, a picture), checked before the work starts so
/// that a folder that takes no files is told at once rather than after every level was played.
internal static class OutputFolder
{
    /// Makes the folder and writes a small file in it (removed again); null when that worked, else why not.
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".duogates-write-probe-" + Environment.ProcessId);
            using (var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                file.Write(new byte[4096]);
                file.Flush(flushToDisk: true);
            }

            return null;
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
            return FileFault.Describe(e);
        }
    }

    /// As <see cref="Problem"/> for the folder a file goes into.
    public static string? ProblemFor(string file) =>
        Problem(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".");
}

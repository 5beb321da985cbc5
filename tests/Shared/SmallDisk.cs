using System.Diagnostics;

namespace DuoGates.Testing;

/// <summary>
/// A tiny tmpfs mounted over a folder, to run out of space on purpose. Mounting needs root: elsewhere
/// <see cref="TryMount"/> gives null and the test has nothing to show.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _path;
    private readonly string _filler;

    private SmallDisk(string path)
    {
        _path = path;
        _filler = System.IO.Path.Combine(path, "filler");
    }

    public static SmallDisk? TryMount(string path, string size)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }

        var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=" + size, "tmpfs", path]) { RedirectStandardError = true })!;
        mount.WaitForExit();
        return mount.ExitCode == 0 ? new SmallDisk(path) : null;
    }

    /// <summary>Takes every free byte, so the next write that grows a file fails with "no space".</summary>
    public void Fill()
    {
        using var file = new FileStream(_filler, FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                file.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(_filler);

    public void Dispose()
    {
        TempFolder.Run("umount", _path);
    }
}

/*
 * Gives a test its own folder and can take away the right to create files in it, to provoke write
 * failures. MakeReadOnly proves the lock by trying a write, and Dispose lifts the lock before
 * deleting the folder with its contents. The lock depends on the user: root needs the immutable
 * attribute through chattr, others get changed permission bits.
 */
using System.Diagnostics;

namespace DuoGates.Reliability.Tests.Support;

/// A fresh folder under the system temp folder, removed afterwards (read-only or not).
public sealed class TempFolder : IDisposable
{
    private bool _locked;

    public TempFolder(string prefix = "duogates-rel-")
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// Makes the folder refuse new files. Root ignores permission bits, so as root it is made immutable.
    public void MakeReadOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("read-only folder tests need Unix permissions");
        }

        if (Environment.UserName == "root")
        {
            Run("chattr", "+i", Path);
        }
        else
        {
            // Read and execute stay, so the folder can still be listed and its files opened.
            System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        // Set before the probe, so that Dispose undoes the lock even when the probe shows that it
        // had no effect.
        _locked = true;
        try
        {
            // This write has to fail. If it succeeds, the method throws rather than let a test run
            // against a writable folder.
            System.IO.File.WriteAllText(File("probe"), "x");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return;
        }

        throw new InvalidOperationException($"could not make {Path} read-only for this test");
    }

    public void Dispose()
    {
        // Entries cannot be deleted from a locked folder, so write access has to come back first.
        if (_locked)
        {
            if (Environment.UserName == "root")
            {
                Run("chattr", "-i", Path);
            }
            else if (!OperatingSystem.IsWindows())
            {
                System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(Path, recursive: true);
    }

    private static void Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed: {error.Trim()}");
        }
    }
}

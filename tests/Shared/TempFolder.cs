/*
 * Creates a uniquely named folder for a test and deletes it with its contents on disposal. Locking
 * it against writes sets a flag that tells disposal to lift the lock first, by the same means that
 * set it: the immutable attribute for root, permission bits for other users. The process runner
 * serves the attribute changes and is open to other test helpers.
 */
using System.Diagnostics;

namespace DuoGates.Testing;

/// <summary>A fresh folder under the system temp folder, removed afterwards (read-only or not).</summary>
public sealed class TempFolder : IDisposable
{
    private bool _locked;

    public TempFolder(string prefix = "duogates-test-")
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Makes the folder refuse new files. Root ignores permission bits, so as root the folder is made
    /// immutable instead; either way the method checks that writing really fails.
    /// </summary>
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
            // Without the write bit no entry can be added, while listing and entering still work.
            System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        // Set before the probe, so Dispose lifts the lock even when the check below throws.
        _locked = true;
        var probe = File("probe");
        try
        {
            System.IO.File.WriteAllText(probe, "x");
        }
        catch (UnauthorizedAccessException)
        {
            return;
        }
        catch (IOException)
        {
            return;
        }

        throw new InvalidOperationException($"could not make {Path} read-only for this test");
    }

    public void Dispose()
    {
        // The lock has to go before the delete, because removing entries needs write access to the
        // folder.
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

    /// <summary>
    /// Waits for the program to end and throws with its error output on a nonzero exit code.
    /// </summary>
    public static void Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Drained before waiting: a program that filled the pipe would otherwise block and never
        // exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {error}");
        }
    }
}

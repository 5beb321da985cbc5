using System.Runtime.InteropServices;

namespace DuoGates;

/// <summary>
/// The Windows program is a windowed one (a double-click opens no console beside the game), so it starts
/// without a console. Run from one, it attaches to that console before anything prints, so the commands'
/// output lands there; output already sent to a file or a pipe stays where it was sent.
/// </summary>
public static class ParentConsole
{
    private const uint AttachParentProcess = uint.MaxValue;
    private const int StandardOutput = -11;
    private const int StandardError = -12;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        var output = Given(GetStdHandle(StandardOutput));
        var error = Given(GetStdHandle(StandardError));
        if (output != 0 && error != 0)
        {
            return;
        }

        // No console to join (started from Explorer or a shortcut): the game needs none.
        if (!AttachConsole(AttachParentProcess))
        {
            return;
        }

        // Joining a console gives every standard handle to it: the redirected ones are put back.
        if (output != 0)
        {
            SetStdHandle(StandardOutput, output);
        }

        if (error != 0)
        {
            SetStdHandle(StandardError, error);
        }
    }

    // No handle reads as 0, a failed lookup as -1: neither was given by the parent.
    private static nint Given(nint handle) => handle == -1 ? 0 : handle;

    [DllImport("kernel32.dll", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(uint processId);

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SetStdHandle(int which, nint handle);
}

using System.Runtime.InteropServices;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Keeps ALSA's own error lines off standard error. Without a sound card, opening the audio device makes
/// libasound print a few dozen lines of its configuration search; the game says once instead that it
/// plays without sound. The audio library loads the same libasound, so the handler set here is the one
/// it reports through.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        _silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        _ = set(&Ignore);
    }

    // The handler is variadic in C; the arguments after the format are left unread.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

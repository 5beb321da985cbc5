using System.Runtime.InteropServices;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The name of the GL renderer behind the window (say, "llvmpipe"): what a frame figure was measured on;
/// and the one GL call the window makes past the window library.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string Library = OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    // glFlush is as old as GL itself: every GL library exports it by name.
    private static readonly delegate* unmanaged<void> FlushCall = LoadFlush();

    /// <summary>Whether the renderer of that name rasterises on the CPU (Mesa's llvmpipe or softpipe, Apple's software renderer).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Starts the GL on what was drawn so far without waiting for it (nothing where the library lacks it).</summary>
    public static void Flush()
    {
        if (FlushCall is not null)
        {
            FlushCall();
        }
    }

    /// <summary>The renderer's name, or "unknown" where the GL library cannot be asked. Needs the window open.</summary>
    public static string Renderer()
    {
        if (!NativeLibrary.TryLoad(Library, out var handle))
        {
            return "unknown";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            {
                return "unknown";
            }

            var getString = (delegate* unmanaged<uint, byte*>)export;
            var name = getString(GlRenderer);
            return name is null ? "unknown" : Marshal.PtrToStringUTF8((nint)name) ?? "unknown";
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    private static delegate* unmanaged<void> LoadFlush() =>
        NativeLibrary.TryLoad(Library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var export)
            ? (delegate* unmanaged<void>)export
            : null;
}

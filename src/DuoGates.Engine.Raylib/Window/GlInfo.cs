using System.Runtime.InteropServices;

namespace DuoGates.Engine.Raylib;

/// <summary>The name of the GL renderer behind the window (say, "llvmpipe"): what a frame figure was measured on.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name, or "unknown" where the GL library cannot be asked. Needs the window open.</summary>
    public static unsafe string Renderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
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
}

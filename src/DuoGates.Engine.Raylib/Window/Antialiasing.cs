namespace DuoGates.Engine.Raylib;

/// <summary>
/// Whether multisampling is cheap here. It has to be asked for before the window (and so the GL
/// renderer's name) exists: on Linux a machine without a render node has only Mesa's software
/// rasteriser, where four samples a pixel cost about as much as the scene itself.
/// </summary>
internal static class Antialiasing
{
    public static bool IsCheap()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0")
        {
            return false;
        }

        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

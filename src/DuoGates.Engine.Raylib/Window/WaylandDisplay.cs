using System.Net.Sockets;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Whether the compositor named by WAYLAND_DISPLAY really listens. With no server behind the name the
/// window library crashes the process instead of failing, so the socket is tried first.
/// </summary>
internal static class WaylandDisplay
{
    public static bool CanConnect(string display, out string reason)
    {
        // A relative name lives in the runtime folder; an absolute one is the socket itself.
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string path = Path.IsPathRooted(display) ? display : Path.Combine(runtime ?? "", display);
        if (!Path.IsPathRooted(path))
        {
            reason = $"WAYLAND_DISPLAY {display} cannot be reached: XDG_RUNTIME_DIR is not set";
            return false;
        }

        if (!File.Exists(path))
        {
            reason = $"WAYLAND_DISPLAY {display} has no server: there is no socket at {path}";
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            reason = "";
            return true;
        }
        catch (SocketException e)
        {
            reason = $"WAYLAND_DISPLAY {display} has no server: {path} does not answer ({e.Message})";
            return false;
        }
    }
}

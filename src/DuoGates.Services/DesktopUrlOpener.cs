using System.Diagnostics;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// Opens https links in the desktop's browser: `xdg-open` on Linux, `open` on macOS, the URL handler of
/// rundll32 on Windows. The address is passed as one argument, never through a shell, so nothing in a
/// downloaded link can become a command. Anything else is logged and ignored; a failure to start the
/// opener is logged, never thrown.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, Process?> _start;

    /// <param name="log">Where refusals and failures go.</param>
    /// <param name="start">Starts the opener process; <see cref="Process.Start(ProcessStartInfo)"/> unless a test replaces it.</param>
    public DesktopUrlOpener(ILog log, Func<ProcessStartInfo, Process?>? start = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _start = start ?? Process.Start;
    }

    public void Open(Uri uri)
    {
        if (uri is null || !uri.IsAbsoluteUri || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        {
            _log.Warning($"url: not opening \"{uri?.OriginalString}\": only absolute https addresses are opened");
            return;
        }

        var info = Command();
        if (info is null)
        {
            _log.Warning($"url: not opening {uri.AbsoluteUri}: no known opener on this system");
            return;
        }

        // The escaped form: no spaces, quotes or control characters reach the opener.
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            _start(info)?.Dispose();
            _log.Info($"url: opened {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"url: could not start {info.FileName} for {uri.AbsoluteUri} ({e.Message})");
        }
    }

    private static ProcessStartInfo? Command()
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            info = new ProcessStartInfo("xdg-open");
        }
        else
        {
            return null;
        }

        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }
}

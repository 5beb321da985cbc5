using System.Diagnostics;
using System.Text;

namespace DuoGates.Balance;

/// Starts this program again as a child: the game's events are process-wide, so two worlds that
/// must not mix play in two processes.
public static class WorkerProcess
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var self = Environment.ProcessPath;
        ProcessStartInfo info;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "duogates")
        {
            info = new ProcessStartInfo(self);
        }
        else
        {
            // Run from a host (dotnet duogates.dll, a test runner): start the program's assembly the same way.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(host))
            {
                host = self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
            }

            info = new ProcessStartInfo(host);
            // Beside the host's other assemblies; a single-file build has no assembly path and never gets here.
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(WorkerProcess).Assembly.GetName().Name + ".dll"));
        }

        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        info.StandardOutputEncoding = Encoding.UTF8;
        info.StandardErrorEncoding = Encoding.UTF8;
        return info;
    }
}

using System.Diagnostics;
using System.Text;

namespace DuoGates.Reliability.Tests.Support;

/// The built program (duogates.dll, copied next to this test assembly with its Assets folder) as a child
/// process: for exit statuses and for runs that are killed from outside.
public static class ProgramRun
{
    public static string ProgramPath { get; } = Path.Combine(AppContext.BaseDirectory, "duogates.dll");

    /// Starts the program with its output redirected; the caller reads it and ends the process.
    public static Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// As <see cref="Start(string[])"/>, with these variables added to the environment.
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        if (!File.Exists(ProgramPath))
        {
            throw new FileNotFoundException("the program was not copied next to the tests", ProgramPath);
        }

        var info = new ProcessStartInfo(Host)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Start(info, environment);
    }

    /// <summary>
    /// As <see cref="Start(string[])"/>, with no file of the program allowed past <paramref name="kilobytes"/>
    /// and SIGXFSZ ignored, so a write past it fails instead of killing the runtime: a full disk on any
    /// machine. The runtime's double-mapped code memory counts as a file too, so it is turned off.
    /// </summary>
    public static Process StartWithFileSizeLimit(int kilobytes, params string[] args)
    {
        var info = new ProcessStartInfo("bash")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var arg in (string[])["-c", $"trap '' XFSZ; ulimit -f {kilobytes}; exec \"$@\"", "bash", Host, ProgramPath, .. args])
        {
            info.ArgumentList.Add(arg);
        }

        return Start(info, new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0" });
    }

    private static string Host =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static Process Start(ProcessStartInfo info, IReadOnlyDictionary<string, string> environment)
    {
        // No display: nothing the program does here may try to open a window.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        return Process.Start(info)!;
    }

    /// Runs the program to its end (at most the given time) and returns its status and output.
    public static (int Status, string Output, string Errors) Run(TimeSpan limit, params string[] args) =>
        Run(limit, new Dictionary<string, string>(), args);

    /// As <see cref="Run(TimeSpan, string[])"/>, with these variables added to the environment.
    public static (int Status, string Output, string Errors) Run(TimeSpan limit, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var process = Start(environment, args);
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"duogates {string.Join(' ', args)} did not end within {limit}");
        }

        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}

using System.Diagnostics;
using DuoGates.Engine.Services;

namespace DuoGates.Services.Tests;

/// <summary>
/// The test assembly run as a program (`dotnet DuoGates.Services.Tests.dll ...`), so a test can kill a
/// real process with SIGKILL right after a store write returned. .NET has no fork; this keeps the
/// writer in the same build without a project of its own.
/// </summary>
public static class ChildProcess
{
    public const string WriteThenWait = "write-then-wait";
    public const string Written = "written";
    public const string HalfAPairThenWait = "half-a-pair-then-wait";

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == WriteThenWait)
        {
            var store = new SqliteSettingsStore(args[1], new RecordingLog());
            store.SetInt(args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
            Console.Out.WriteLine(Written);
            Console.Out.Flush();
            // Wait to be killed; never dispose the store.
            Console.In.ReadLine();
            GC.KeepAlive(store);
            return 0;
        }

        if (args.Length == 4 && args[0] == HalfAPairThenWait)
        {
            var store = new SqliteSettingsStore(args[1], new RecordingLog());
            store.WriteTogether(() =>
            {
                store.AddInt(args[2], 5);
                Console.Out.WriteLine(Written);
                Console.Out.Flush();
                // Killed before the second half of the pair.
                Console.In.ReadLine();
                store.AddInt(args[3], 5);
            });
            return 0;
        }

        Console.Error.WriteLine("usage: write-then-wait <folder> <key> <value> | half-a-pair-then-wait <folder> <key> <key>");
        return 2;
    }

    /// <summary>Starts this assembly as a child process with the given arguments, output redirected.</summary>
    public static Process Start(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info)!;
    }
}

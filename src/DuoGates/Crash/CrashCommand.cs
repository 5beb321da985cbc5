using System.CommandLine;
using DuoGates.Commands;
using DuoGates.Engine.Raylib;
using DuoGates.Services;

namespace DuoGates.Crash;

/// <summary>
/// `crash` (hidden): raises an exception nobody catches, after a line in the log, so the crash report can
/// be tried through the real program: on the main thread, on a worker, or with the game's window open.
/// </summary>
public static class CrashCommand
{
    public const string Main = "main";
    public const string Worker = "worker";
    public const string Window = "window";

    public static Command Create(CommonOptions common)
    {
        ArgumentNullException.ThrowIfNull(common);
        var on = new Option<string>("--on") { Description = "Where it fails: the main thread, a worker thread, or the main thread with the window open", DefaultValueFactory = _ => Main };
        on.AcceptOnlyFromAmong(Main, Worker, Window);
        var command = new Command("crash", "Fail on purpose with an exception nobody catches (tries the crash report)") { on };
        command.Hidden = true;
        command.SetAction(r => Run(r.GetValue(on)!, r.GetValue(common.DataDir)));
        return command;
    }

    private static int Run(string on, string? dataDir)
    {
        var folder = DataFolder.Resolve(dataDir);
        CrashReport.DataFolder = folder;
        using (var log = new FileLog(folder))
        {
            log.Info($"crash: failing on the {on} thread as asked");
        }

        var failure = new InvalidOperationException($"a crash asked for on the {on} thread");
        if (on == Window)
        {
            // Left open: a crash ends the process with the window up, as one in play would.
            var host = new WindowHost(new WindowOptions { Hidden = true, Audio = false });
            host.RunFloorFrame();
            throw failure;
        }

        if (on == Main)
        {
            throw failure;
        }

        var worker = new Thread(() => throw failure) { Name = "crash worker" };
        worker.Start();
        worker.Join();
        return 0;
    }
}

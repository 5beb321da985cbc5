using System.CommandLine;
using System.Diagnostics;
using DuoGates.Engine.Raylib;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Replays;

namespace DuoGates.Commands;

/// Plays a recorded replay again, headless or in the window at the recorded pace, prints the result of
/// every level in it as `simulate` does, and checks them against the results recorded with it.
public static class ReplayCommand
{
    public static Command Create(CommonOptions common)
    {
        ArgumentNullException.ThrowIfNull(common);
        var file = new Argument<string>("file") { Description = "The replay file (from play --record or simulate --record-dir)" };
        OptionRules.NamesSomething(file, "a file");
        var window = new Option<bool>("--window") { Description = "Play it in the window at the recorded pace instead of headless" };
        var dump = new Option<bool>("--dump") { Description = "Print the replay as text instead of playing it: its start as one JSON line, then one JSON line per frame (frame, dt, screen, input)" };
        var command = new Command("replay", "Play a recorded replay again and print the result of each level in it, as simulate does")
        {
            file, window, dump, common.Size,
        };
        command.Validators.Add(r =>
        {
            if (r.GetValue(window) && r.GetValue(dump))
            {
                r.AddError("--dump prints the replay instead of playing it: it cannot be used with --window");
            }
        });
        command.SetAction(r => r.GetValue(dump) ? Dump(r.GetValue(file)!, Console.Out, Console.Error) : Run(r.GetValue(file)!, r.GetValue(window), Console.Out, Console.Error, common.SizeOf(r)));
        return command;
    }

    /// Prints the replay as JSON lines; it is read, not played, so the assets need not match.
    public static int Dump(string path, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            ReplayDump.Write(ReplayFile.Load(path), output);
            return ExitCodes.Ok;
        }
        catch (ReplayException e)
        {
            errors.WriteLine("duogates: " + e.Message);
            return ExitCodes.BadArguments;
        }
    }

    /// A size opens the window at that size; the replay keeps the screen it recorded, drawn into it.
    public static int Run(string path, bool window, TextWriter output, TextWriter errors, WindowSize? size = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var assets = GameSession.LoadAssets(errors);
        if (assets is null)
        {
            return ExitCodes.BadArguments;
        }

        Replay replay;
        List<LevelResult>? results;
        var complete = true;
        try
        {
            replay = ReplayFile.Load(path);
            results = window ? PlayInWindow(replay, path, assets, size, errors, out complete) : PlayHeadless(replay, path, assets);
        }
        catch (ReplayException e)
        {
            errors.WriteLine("duogates: " + e.Message);
            return ExitCodes.BadArguments;
        }
        catch (WindowUnavailableException e)
        {
            errors.WriteLine($"duogates: {e.Message}; replay without --window runs without one");
            return ExitCodes.Failed;
        }

        if (results is null)
        {
            return ExitCodes.Failed;
        }

        foreach (var result in results)
        {
            output.WriteLine(result.ToJson());
        }

        // A window closed before the end showed only part of the replay: nothing to hold it against.
        if (complete && Differs(replay.Results, results) is { } difference)
        {
            errors.WriteLine($"duogates: {path}: the replay came out differently from the recording: {difference}");
            return ExitCodes.Failed;
        }

        return ExitCodes.Ok;
    }

    private static List<LevelResult> PlayHeadless(Replay replay, string path, GameAssets assets)
    {
        using var player = ReplayPlayer.Open(replay, path, assets);
        return player.PlayToEnd();
    }

    /// Null (said in one line) when there is no display.
    private static List<LevelResult>? PlayInWindow(Replay replay, string name, GameAssets assets, WindowSize? size, TextWriter errors, out bool complete)
    {
        ReplayFile.CheckForWindow(replay, name);
        complete = false;
        if (!WindowHost.HasDisplay(out var reason))
        {
            errors.WriteLine($"duogates: no display: {reason}; replay without --window runs without one");
            return null;
        }

        var recorded = replay.Frames.Count > 0 ? replay.Frames[0] : null;
        using var host = new WindowHost(new WindowOptions
        {
            VSync = false,
            Width = size?.Width ?? recorded?.ScreenWidth,
            Height = size?.Height ?? recorded?.ScreenHeight,
        });
        using var player = ReplayPlayer.Open(replay, name, assets, host.Audio);

        // The replay's input and screen, not the window's: what the game saw is what it sees again.
        var input = player.World.InputSource;
        host.LayoutFollowsWindow = false;
        host.Attach(player.World);
        player.World.InputSource = input;

        // Each frame waits for the recorded time to have passed, so the level runs at the pace it was played.
        var clock = Stopwatch.StartNew();
        double due = 0;
        while (!player.Finished && !host.CloseRequested)
        {
            due += player.NextDeltaSeconds;
            player.StepNext((world, dt) => host.RunFrame(world, dt));
            var ahead = due - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001)
            {
                // Between frames, outside the world's step: nothing in the game waits on this.
#pragma warning disable RS0030
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
#pragma warning restore RS0030
            }
        }

        complete = player.Finished;
        return player.Results;
    }

    private static string? Differs(List<LevelResult> recorded, List<LevelResult> replayed)
    {
        for (var i = 0; i < Math.Max(recorded.Count, replayed.Count); i++)
        {
            var a = i < recorded.Count ? recorded[i].ToJson() : "nothing";
            var b = i < replayed.Count ? replayed[i].ToJson() : "nothing";
            if (a != b)
            {
                return $"recorded {a}, replayed {b}";
            }
        }

        return null;
    }
}

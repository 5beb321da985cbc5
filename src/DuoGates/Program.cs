using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Engine.Diagnostics;

namespace DuoGates;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        ParentConsole.Attach();
        if (QuickCommandLine.TryRead(args) is { } quick)
        {
            return quick.Run();
        }

        var parsed = Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine("duogates: " + OneLine(parsed.Errors[0].Message) + " (see --help)");
            return ExitCodes.BadArguments;
        }

        if (parsed.GetValue<string?>("--assets-dir") is { } assets)
        {
            GameSession.AssetDirectory = Path.GetFullPath(assets);
        }

        GameSession.Verbose = parsed.GetValue<bool>("--verbose");

        return parsed.Invoke();
    }

    /// The whole command line read by the full parser: every command, option and message.
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the settings store, log and analytics (default: $DUOGATES_DATA_DIR, else the platform's folder for application data)", Recursive = true };
        NamesSomething(dataDir, "a folder");
        var assetsDir = new Option<string?>("--assets-dir") { Description = "Folder of the JSON assets to play with (default: the Assets folder next to the program)", Recursive = true };
        NamesSomething(assetsDir, "a folder");
        var verbose = new Option<bool>("--verbose") { Description = "Also log what a normal run leaves out (every haptic pulse)", Recursive = true };
        var bot = new Option<string>("--bot") { Description = "Who plays: a bot that balances the lanes, one that never touches, or one that drags at random", DefaultValueFactory = _ => "balanced" };
        bot.AcceptOnlyFromAmong(BotNames.All);
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers and of the random bot (default: a fresh one)",
            CustomParser = WholeNumber,
        };

        var levels = new Option<int>("--levels") { Description = "How many levels to play in a row", DefaultValueFactory = _ => 1, CustomParser = r => WholeNumber(r) ?? 1 };
        levels.Validators.Add(r =>
        {
            if (TryGetValue(r, out int v) && (v < 1 || v > MaxLevels))
            {
                r.AddError($"--levels must be 1 to {MaxLevels}");
            }
        });
        var stats = new Option<bool>("--stats") { Description = "Also print the cost of the game's own frame work (p50, p99, max) and bytes allocated per frame" };
        var simulate = new Command("simulate", "Play levels headless at a fixed 1/60 s frame and print one JSON object per level, then a summary")
        {
            levels, seed, bot, stats,
        };
        var recordDir = new Option<string?>("--record-dir") { Description = "Also write a replay of every level played into this folder, one file per level, named in the order played" };
        simulate.Options.Add(recordDir);
        var trace = new Option<string?>("--trace") { Description = "Also write the game's events (gates, sends, catches, sounds, screens, each level's end) to this file as JSON lines" };
        NamesSomething(trace, "a file");
        simulate.Options.Add(trace);
        simulate.Validators.Add(r =>
        {
            if (r.GetValue(stats) && r.GetValue(levels) > MaxLevelsWithStats)
            {
                r.AddError($"--stats keeps the cost of every frame: at most {MaxLevelsWithStats} levels with it");
            }
        });
        simulate.SetAction(r => SimulateCommand.Run(new SimulateOptions(
            r.GetValue(levels), r.GetValue(seed), r.GetValue(bot)!, r.GetValue(dataDir), r.GetValue(stats), r.GetValue(recordDir), r.GetValue(trace)), Console.Out, Console.Error));

        var outFile = new Option<string>("--out") { Description = "Where to write the PNG", Required = true };
        NamesSomething(outFile, "a file");
        var seconds = new Option<float>("--seconds") { Description = "Seconds of game time before the picture is taken (after the level's end with --until)", DefaultValueFactory = _ => 3f, CustomParser = Seconds };
        seconds.Validators.Add(r =>
        {
            if (TryGetValue(r, out float v) && (v < 0 || float.IsNaN(v) || v > 600))
            {
                r.AddError("--seconds must be between 0 and 600");
            }
        });
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Step the game by exactly 1/60 s per drawn frame, as simulate does, so the picture shows the same moment however fast the frames are drawn" };
        var until = new Option<string?>("--until") { Description = "Count --seconds from the end of the first level instead of from launch, and leave that end on screen; fails if the level ends the other way" };
        until.AcceptOnlyFromAmong(ScreenshotUntil.All);
        var size = new Option<string?>("--size") { Description = $"Open the window at WIDTHxHEIGHT (1 to {WindowSize.Largest} each) instead of the portrait default", Recursive = true };
        size.Validators.Add(r =>
        {
            if (TryGetValue(r, out string? v) && !WindowSize.TryParse(v, out _))
            {
                r.AddError($"--size must be WIDTHxHEIGHT, each 1 to {WindowSize.Largest}, e.g. 1920x1080");
            }
        });
        var press = new Option<string[]>("--press") { Description = "Press the button with this node name (e.g. \"Skins Button\") instead of starting a level; repeat to press several in turn", AllowMultipleArgumentsPerToken = false };
        var count = new Option<int>("--count") { Description = "Take this many pictures, --every seconds of game time apart, numbered in the file name (shot-01.png, ...)", DefaultValueFactory = _ => 1, CustomParser = r => WholeNumber(r) ?? 1 };
        count.Validators.Add(r =>
        {
            if (TryGetValue(r, out int v) && v is < 1 or > 400)
            {
                r.AddError("--count must be between 1 and 400");
            }
        });
        var every = new Option<float>("--every") { Description = "Seconds of game time between the pictures of a --count sequence", DefaultValueFactory = _ => 0.25f, CustomParser = Seconds };
        every.Validators.Add(r =>
        {
            if (TryGetValue(r, out float v) && !(v > 0 && v <= 60))
            {
                r.AddError("--every must be above 0 and at most 60");
            }
        });
        var stay = new Option<bool>("--stay") { Description = "Stay on the start screen: nothing starts a level (with --count, the start prompt's pulse)" };
        var screenshot = new Command("screenshot", "Open the game window, let a bot play for a while, and save a PNG of the frame at the window's size")
        {
            outFile, seconds, bot, seed, fixedStep, until, press, count, every, stay,
        };
        screenshot.Validators.Add(r =>
        {
            if (r.GetValue(stay) && (r.GetValue(until) is not null || r.GetValue(press) is { Length: > 0 }))
            {
                r.AddError("--stay waits on the start screen: it cannot be used with --until or --press");
            }
        });
        screenshot.SetAction(r => ScreenshotCommand.Run(new ScreenshotOptions(
            r.GetValue(outFile)!, r.GetValue(seconds), r.GetValue(bot)!, r.GetValue(seed), r.GetValue(dataDir), r.GetValue(fixedStep), r.GetValue(until))
        {
            Size = SizeOf(r.GetValue(size)),
            Presses = r.GetValue(press) ?? [],
            Count = r.GetValue(count),
            Every = r.GetValue(every),
            StayOnStart = r.GetValue(stay),
        }, Console.Error));

        var frames = new Option<int>("--frames") { Description = "How many uncapped frames to time, of the game and of the empty loop", DefaultValueFactory = _ => FrameReportOptions.DefaultFrames, CustomParser = r => WholeNumber(r) ?? FrameReportOptions.DefaultFrames };
        frames.Validators.Add(r =>
        {
            if (TryGetValue(r, out int v) && v < 1)
            {
                r.AddError("--frames must be 1 or more");
            }
        });
        var firstFrame = new Option<bool>("--first-frame") { Description = "Stop after the first drawn frame: only the cold start" };
        var reportFrames = new Command("report-frames", "Time the window: process start to the first drawn frame, then uncapped frames of play against an empty loop")
        {
            frames, seed, firstFrame,
        };
        reportFrames.Hidden = true;
        reportFrames.SetAction(r => FrameReportCommand.Run(new FrameReportOptions(
            r.GetValue(frames), r.GetValue(seed), r.GetValue(dataDir), r.GetValue(firstFrame))
        {
            Size = SizeOf(r.GetValue(size)),
        }, Console.Out, Console.Error));

        var record = new Option<string?>("--record") { Description = "Record the session to this replay file (see replay)" };
        var watchAssets = new Option<bool>("--watch-assets") { Description = "Re-read the JSON assets when they change on disk; they apply from the next level start" };
        var play = new Command("play", "Open the game window and play (the default)") { record, watchAssets };
        play.SetAction(r => PlayCommand.Run(r.GetValue(dataDir), SizeOf(r.GetValue(size)), Console.Error, r.GetValue(record), r.GetValue(watchAssets)));

        var root = new RootCommand("DuoGates: two runners, rows of arithmetic gates, one finger. Drag to move size between the lanes.")
        {
            play, simulate, ReplayCommand.Create(), BalanceCommand.Create(), screenshot, reportFrames, dataDir, assetsDir, size, verbose,
        };
        root.SetAction(r => PlayCommand.Run(r.GetValue(dataDir), SizeOf(r.GetValue(size)), Console.Error));
        VersionCommand.Attach(root);

        return root.Parse(args);
    }

    private static WindowSize? SizeOf(string? text) => WindowSize.TryParse(text, out var size) ? size : null;

    /// More levels than this would take days to play; a typo, not a plan.
    private const int MaxLevels = 1_000_000;

    /// Each level keeps about 2400 frame costs for the statistics.
    private const int MaxLevelsWithStats = 10_000;

    /// An empty or blank path would quietly mean "the default" or "here": refuse it instead.
    private static void NamesSomething(Option option, string what) => option.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
        {
            r.AddError($"{option.Name} must name {what}, not an empty text");
        }
    });

    // The parser's own message names a .NET type; say what is expected instead.
    private static int? WholeNumber(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        result.AddError($"{OptionName(result)} expects a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'");
        return null;
    }

    private static float Seconds(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        result.AddError($"{OptionName(result)} expects a number of seconds, not '{text}'");
        return 0;
    }

    private static string OptionName(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : "the value";

    /// A value that does not even parse is reported by the parser itself; validators only judge parsed ones.
    private static bool TryGetValue<T>(OptionResult result, out T value)
    {
        try
        {
            value = result.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

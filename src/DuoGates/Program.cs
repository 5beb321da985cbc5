using System.CommandLine;
using DuoGates.Commands;
using DuoGates.Crash;
using DuoGates.Engine.Diagnostics;

namespace DuoGates;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        ParentConsole.Attach();
        CrashReport.Install();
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

        // An exception nobody caught is the crash report's, not a line of the parser's.
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    /// The whole command line read by the full parser: every command, option and message.
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var common = new CommonOptions();
        var root = new RootCommand("DuoGates: two runners, rows of arithmetic gates, one finger. Drag to move size between the lanes.");
        foreach (var command in Commands(common))
        {
            root.Subcommands.Add(command);
        }

        common.AddTo(root);
        PlayCommand.PlayByDefault(root, common);
        VersionCommand.Attach(root);
        return root.Parse(args);
    }

    /// Every command, in the order the help lists them; each declares its own options beside its handler.
    private static Command[] Commands(CommonOptions common) =>
    [
        PlayCommand.Create(common),
        SimulateCommand.Create(common),
        ReplayCommand.Create(common),
        BalanceCommand.Create(),
        SoundsCommand.Create(),
        ScreenshotCommand.Create(common),
        FrameReportCommand.Create(common),
        CrashCommand.Create(common),
    ];

    /// <summary>
    /// Splits at line breaks and tabs, trims the pieces and drops empty ones, so a line break
    /// followed by a tab becomes one space, not two.
    /// </summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

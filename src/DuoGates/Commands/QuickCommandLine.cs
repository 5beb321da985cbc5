namespace DuoGates.Commands;

/// <summary>
/// The command lines that open the game the usual way (nothing or `play`, and `report-frames --first-frame`
/// for the cold start's timing; each with --data-dir, --assets-dir, --size or --verbose) read by hand:
/// setting up and compiling the full parser costs about 40 ms of a start whose window needs ~150. Any line
/// it does not take whole, odd or wrong, goes to the full parser, which reads the lines it takes the same
/// way and has the messages for the rest.
/// </summary>
public sealed class QuickCommandLine
{
    private const string Play = "play";
    private const string ReportFrames = "report-frames";

    private QuickCommandLine()
    {
    }

    /// <summary>True for `report-frames --first-frame`; false for the game itself.</summary>
    public bool FirstFrameReport { get; private init; }

    public string? DataDir { get; private set; }

    public string? AssetsDir { get; private set; }

    public WindowSize? Size { get; private set; }

    public bool Verbose { get; private set; }

    /// <summary>The line read, or null when it is for the full parser.</summary>
    public static QuickCommandLine? TryRead(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var next = 0;
        var line = new QuickCommandLine();
        if (args.Count > 0 && args[0] == Play)
        {
            next = 1;
        }
        else if (args.Count > 0 && args[0] == ReportFrames)
        {
            next = 1;
            line = new QuickCommandLine { FirstFrameReport = true };
        }

        var firstFrame = false;
        for (; next < args.Count; next++)
        {
            var token = args[next];
            if (line.FirstFrameReport && token == "--first-frame" && !firstFrame)
            {
                firstFrame = true;
                continue;
            }

            if (token == "--verbose" && !line.Verbose)
            {
                line.Verbose = true;
                continue;
            }

            // Every other option taken here names one plain value: a blank one, one that looks like an option
            // or a response file, or an option given twice is the parser's to judge.
            if (next + 1 >= args.Count || !IsPlainValue(args[next + 1]) || !line.Take(token, args[++next]))
            {
                return null;
            }
        }

        // `report-frames` without --first-frame times hundreds of frames: the full parser reads its options.
        return line.FirstFrameReport && !firstFrame ? null : line;
    }

    private bool Take(string option, string value)
    {
        if (option == "--data-dir" && DataDir is null)
        {
            DataDir = value;
        }
        else if (option == "--assets-dir" && AssetsDir is null)
        {
            AssetsDir = value;
        }
        else if (option == "--size" && Size is null && WindowSize.TryParse(value, out var size))
        {
            Size = size;
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>Runs the line as the full parser would have; an exception ends it as the parser's handler does.</summary>
    public int Run()
    {
        try
        {
            if (AssetsDir is not null)
            {
                GameSession.AssetDirectory = Path.GetFullPath(AssetsDir);
            }

            GameSession.Verbose = Verbose;
            var errors = new DeferredWriter(() => Console.Error);
            return FirstFrameReport
                ? FrameReportCommand.Run(new FrameReportOptions(FrameReportOptions.DefaultFrames, null, DataDir, FirstFrameOnly: true) { Size = Size }, new DeferredWriter(() => Console.Out), errors)
                : PlayCommand.Run(DataDir, Size, errors);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Unhandled exception: " + e);
            return ExitCodes.Failed;
        }
    }

    private static bool IsPlainValue(string value) =>
        !string.IsNullOrWhiteSpace(value) && value[0] != '-' && value[0] != '@';
}

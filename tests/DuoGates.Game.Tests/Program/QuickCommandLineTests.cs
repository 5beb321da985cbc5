/*
 * Holds the quick command line reader to the full parser, and checks which commands accept a
 * window size. Lines the quick reader takes are run through both and compared option by option;
 * for other lines it must return null. Program.Parse only reads the arguments, so no command is
 * started here.
 */
using DuoGates.Commands;

namespace DuoGates.Game.Tests.Program;

/// The lines that start the game without the full parser must mean exactly what the parser reads in them;
/// everything else must be left to the parser and its messages.
public sealed class QuickCommandLineTests
{
    /// <summary>
    /// The lines cover no arguments, options in differing order, a value with spaces and a size
    /// with a capital X.
    /// </summary>
    public static TheoryData<string[]> TakenLines => new()
    {
        Array.Empty<string>(),
        new[] { "play" },
        new[] { "--data-dir", "saves", "--size", "1920x1080", "--assets-dir", "mods", "--verbose" },
        new[] { "play", "--verbose", "--size", "300X400", "--data-dir", "a folder with spaces" },
        new[] { "report-frames", "--first-frame", "--data-dir", "d" },
        new[] { "report-frames", "--size", "540x960", "--first-frame" },
    };

    [Theory]
    [MemberData(nameof(TakenLines))]
    public void A_line_it_takes_means_what_the_parser_reads_in_it(string[] args)
    {
        var quick = QuickCommandLine.TryRead(args);
        var parsed = DuoGates.Program.Parse(args);

        Assert.NotNull(quick);
        Assert.Empty(parsed.Errors);
        // The quick reader has just two outcomes for the command, play or the first-frame report,
        // so one flag stands for the command name.
        Assert.Equal(parsed.CommandResult.Command.Name == "report-frames", quick.FirstFrameReport);
        Assert.Equal(parsed.GetValue<string?>("--data-dir"), quick.DataDir);
        Assert.Equal(parsed.GetValue<string?>("--assets-dir"), quick.AssetsDir);
        Assert.Equal(parsed.GetValue<bool>("--verbose"), quick.Verbose);
        // The parser keeps the size as text, so it is converted here before comparing; a line
        // without a size must give null on both sides.
        Assert.Equal(WindowSize.TryParse(parsed.GetValue<string?>("--size"), out var size) ? size : null, quick.Size);
    }

    /// <summary>
    /// Null means "let the parser decide", not "wrong": simulate is a proper command, and
    /// report-frames without --first-frame parses well. Blank, missing or repeated values, the =
    /// form, response files, a command after its options and a command in other case are left to
    /// the parser too.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    [InlineData("--data-dir=a")]
    [InlineData("--data-dir", "--verbose")]
    [InlineData("--size", "12")]
    [InlineData("--size", "0x960")]
    [InlineData("@more.rsp")]
    [InlineData("--assets-dir", "@more.rsp")]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("Play")]
    [InlineData("play", "--record", "run.replay")]
    [InlineData("play", "--first-frame")]
    [InlineData("--data-dir", "d", "play")]
    [InlineData("simulate")]
    [InlineData("report-frames")]
    [InlineData("report-frames", "--first-frame", "--frames", "5")]
    [InlineData("report-frames", "--first-frame", "--first-frame")]
    public void Any_other_line_goes_to_the_full_parser(params string[] args) =>
        Assert.Null(QuickCommandLine.TryRead(args));
}

/// `--size` belongs to the commands that open a window, and only to them.
public sealed class WindowSizeOptionTests
{
    /// <summary>
    /// The error count is the whole check, so a refused line must be correct apart from --size; any
    /// other mistake in it would also pass as refused.
    /// </summary>
    [Theory]
    [InlineData(true, "--size", "800x600")]
    [InlineData(true, "play", "--size", "800x600")]
    [InlineData(true, "screenshot", "--out", "a.png", "--size", "800x600")]
    [InlineData(true, "replay", "a.replay", "--window", "--size", "800x600")]
    [InlineData(true, "report-frames", "--size", "800x600")]
    [InlineData(false, "simulate", "--size", "800x600")]
    [InlineData(false, "balance", "--out", "b", "--size", "800x600")]
    public void Only_the_window_commands_take_a_size(bool taken, params string[] args)
    {
        var parsed = DuoGates.Program.Parse(args);
        Assert.Equal(taken, parsed.Errors.Count == 0);
        // The value is read back only for commands that accept the option.
        if (taken)
        {
            Assert.Equal("800x600", parsed.GetValue<string?>("--size"));
        }
    }
}

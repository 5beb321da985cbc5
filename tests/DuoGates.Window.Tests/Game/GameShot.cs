using System.Globalization;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// One `duogates screenshot` run of the real program, as a child process on the current display, with a
/// fresh data folder (a first launch: level 1, no coins). Runs on first use and keeps the image.
/// </summary>
public abstract class GameShot : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-shot-").FullName;
    private readonly Func<string[]> _arguments;
    private readonly Lazy<ChildRun> _run;

    protected GameShot(params string[] arguments)
        : this(() => arguments)
    {
    }

    /// <summary>Arguments worked out when the picture is first asked for (e.g. a seed found by simulate).</summary>
    protected GameShot(Func<string[]> arguments)
    {
        _arguments = arguments;
        _run = new Lazy<ChildRun>(Run);
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "duogates.dll");

    /// <summary>How the run ended, its output and the picture's path, for the log of a failing test.</summary>
    public string Report => _run.Value.Report;

    /// <summary>What the program printed, its output then its errors.</summary>
    public string Output => _run.Value.Stdout + _run.Value.Stderr;

    public PngImage Image => _run.Value.Image ?? throw new InvalidOperationException($"the game saved no picture\n{Report}");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The first seed from 1 whose first level the bot ends with the result ("won" or "failed"), asked of
    /// the headless simulate, so the pictures keep their moment when the level tuning changes.
    /// </summary>
    protected static string FirstSeed(string bot, string result)
    {
        string folder = Directory.CreateTempSubdirectory("duogates-seed-").FullName;
        try
        {
            for (int seed = 1; seed <= 40; seed++)
            {
                string text = seed.ToString(CultureInfo.InvariantCulture);
                var run = ChildRun.Run(ProgramPath, ["simulate", "--levels", "1", "--bot", bot, "--seed", text, "--data-dir", Path.Combine(folder, text)]);
                if (run.Stdout.Contains($"\"result\":\"{result}\"", StringComparison.Ordinal))
                {
                    return text;
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        throw new InvalidOperationException($"no seed from 1 to 40 where the {bot} bot's first level is {result}");
    }

    private ChildRun Run()
    {
        string picture = Path.Combine(ChildRun.PictureFolder, GetType().Name + ".png");
        return ChildRun.Run(ProgramPath, ["screenshot", "--out", picture, "--data-dir", Path.Combine(_folder, "data"), .. _arguments()], picture);
    }
}

namespace DuoGates.Window.Tests;

/// <summary>The window probe run once, drawing its scene; keeps what it printed and the picture it saved.</summary>
public sealed class ProbeRun
{
    private readonly Lazy<ChildRun> _run = new(() =>
    {
        string picture = Path.Combine(ChildRun.PictureFolder, "probe.png");
        return ChildRun.Run(ProbePath, ["--out", picture], picture);
    });

    public static string ProbePath => Path.Combine(AppContext.BaseDirectory, "DuoGates.Window.Probe.dll");

    /// <summary>How the run ended, its output and the picture's path, for the log of a failing test.</summary>
    public string Report => _run.Value.Report;

    public string Output => _run.Value.Stdout;

    public PngImage Image => _run.Value.Image ?? throw new InvalidOperationException($"the probe saved no picture\n{Report}");
}

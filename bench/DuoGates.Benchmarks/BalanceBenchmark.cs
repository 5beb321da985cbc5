using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using DuoGates.Balance;
using DuoGates.Bots;

namespace DuoGates.Benchmarks;

/// <summary>
/// A balance run of 3 bots × 5 seeds × 10 levels in worker processes: one worker at a time against one
/// per core. The <c>Levels/s</c> column is the throughput; each worker process starts the runtime anew,
/// so the figures include that start. Goal: 50 levels × 10 seeds × 3 bots in under a minute.
/// </summary>
[WarmupCount(1)]
[IterationCount(3)]
[InvocationCount(1)]
[Config(typeof(LevelsPerSecondConfig))]
public class BalanceBenchmark : IDisposable
{
    public const int Levels = 10;
    public const int Seeds = 5;
    public const int TotalLevels = Levels * Seeds * 3;

    private string _work = "";

    /// 0 means one per core.
    [Params(1, 0)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup() => _work = Directory.CreateTempSubdirectory("duogates-bench-balance-").FullName;

    [Benchmark(OperationsPerInvoke = TotalLevels)]
    public int Run()
    {
        var workers = Workers == 0 ? Environment.ProcessorCount : Workers;
        var options = new BalanceOptions(Levels, 1, Seeds, BotNames.All, _work, workers);
        var folder = Directory.CreateTempSubdirectory("run-");
        try
        {
            return new BalanceRun(options).RunAsync(folder.FullName, CancellationToken.None).GetAwaiter().GetResult()[0].Count;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_work))
        {
            Directory.Delete(_work, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    private sealed class LevelsPerSecondConfig : ManualConfig
    {
        public LevelsPerSecondConfig() => AddColumn(new LevelsPerSecondColumn());
    }

    /// The mean time of one level turned around: levels finished per second of wall time.
    private sealed class LevelsPerSecondColumn : IColumn
    {
        public string Id => nameof(LevelsPerSecondColumn);

        public string ColumnName => "Levels/s";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Levels finished per second of wall time";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            var nanoseconds = report?.ResultStatistics?.Mean;
            return nanoseconds is > 0 ? (1e9 / nanoseconds.Value).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}

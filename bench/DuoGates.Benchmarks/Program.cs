using BenchmarkDotNet.Running;

namespace DuoGates.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line (for example: --filter *WorldStep*).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

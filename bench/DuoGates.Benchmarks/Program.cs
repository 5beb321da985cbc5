using BenchmarkDotNet.Running;

namespace DuoGates.Benchmarks;

/// <summary>
/// Runs the benchmarks chosen on the command line, for example
/// <c>dotnet run -c Release --project bench/DuoGates.Benchmarks -- --filter *WorldStep*</c>
/// (add <c>--inProcess</c> when running the built dll from outside the project folder).
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

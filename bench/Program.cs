using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    // Every benchmark class of this assembly; pick with --filter, e.g. --filter '*Frame*'.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

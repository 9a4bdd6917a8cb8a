using BenchmarkDotNet.Running;

namespace Heist.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Heist.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

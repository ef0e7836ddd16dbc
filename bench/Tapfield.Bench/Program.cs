using BenchmarkDotNet.Running;

namespace Tapfield.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Tapfield.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

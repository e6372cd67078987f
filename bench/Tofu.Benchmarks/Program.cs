/*
 * Runs the allocation count when the first argument is --allocations, otherwise BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

namespace Tofu.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--allocations")
        {
            // Arguments are positional: both numbers must come before --detail, or int.Parse
            // throws.
            RoundAllocations.Run(args.Length > 1 ? int.Parse(args[1]) : 50, args.Length > 2 ? int.Parse(args[2]) : 7, args.Contains("--detail"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

/*
 * Runs the load timings when the first argument is --load-timings, otherwise hands all arguments
 * to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Tilepark.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--load-timings", ..])
        {
            LoadTimings.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

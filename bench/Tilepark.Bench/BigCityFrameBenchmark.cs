using BenchmarkDotNet.Attributes;
using Tilepark.Game.Headless;

namespace Tilepark.Bench;

/// <summary>
/// One frame of a busy city on ground sized to hold it, up to 20,000 buildings, so the growth of
/// the step from 1,000 to 20,000 can be read off one run.
/// </summary>
[MemoryDiagnoser]
public class BigCityFrameBenchmark
{
    private GameHost _host = null!;

    [Params(1_000, 5_000, 20_000)]
    public int buildings;

    [GlobalSetup]
    public void Setup() => _host = BenchCity.Open(BenchCity.TilesFor(buildings), buildings);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "city frame step, ground sized to the park")]
    public void Step() => _host.Step();
}

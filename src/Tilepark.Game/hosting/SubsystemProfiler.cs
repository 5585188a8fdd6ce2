using System.Diagnostics;
using Tilepark.Engine;

namespace Tilepark.Game.Hosting;

/// <summary>
/// Sums a run's frame timings by phase and by component type. Only a component type seen for the
/// first time costs an allocation, so a long run measures itself without disturbing the heap.
/// </summary>
public sealed class SubsystemProfiler : IFrameProfiler
{
    private readonly long[] _phases = new long[Enum.GetValues<FramePhase>().Length];
    private readonly Dictionary<Type, long> _byType = new();

    public void Phase(FramePhase phase, long ticks) => _phases[(int)phase] += ticks;

    public void Step(Component component, long ticks)
    {
        Type type = component.GetType();
        _byType[type] = _byType.GetValueOrDefault(type) + ticks;
    }

    public double PhaseMilliseconds(FramePhase phase) => ToMilliseconds(_phases[(int)phase]);

    /// <summary>Stopwatch ticks spent in the Update and LateUpdate of each component type.</summary>
    public IReadOnlyDictionary<Type, long> ticksByType => _byType;

    /// <summary>Every phase in frame order, then each subsystem's Update and LateUpdate time, most expensive first.</summary>
    public IReadOnlyList<(string kind, string name, double milliseconds)> Report()
    {
        var rows = new List<(string, string, double)>();
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            rows.Add(("phase", phase.ToString(), PhaseMilliseconds(phase)));
        }
        var bySubsystem = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach ((Type type, long ticks) in _byType)
        {
            string name = Subsystems.Of(type);
            bySubsystem[name] = bySubsystem.GetValueOrDefault(name) + ticks;
        }
        foreach ((string name, long ticks) in bySubsystem.OrderByDescending(static e => e.Value).ThenBy(static e => e.Key, StringComparer.Ordinal))
        {
            rows.Add(("subsystem", name, ToMilliseconds(ticks)));
        }
        return rows;
    }

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

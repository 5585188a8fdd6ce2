using System.Diagnostics;
using Tilepark.Engine;

namespace Tilepark.Game.Headless;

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
            string name = SubsystemOf(type);
            bySubsystem[name] = bySubsystem.GetValueOrDefault(name) + ticks;
        }
        foreach ((string name, long ticks) in bySubsystem.OrderByDescending(static e => e.Value).ThenBy(static e => e.Key, StringComparer.Ordinal))
        {
            rows.Add(("subsystem", name, ToMilliseconds(ticks)));
        }
        return rows;
    }

    /// <summary>Where the engine's own components (labels, buttons, renderers, cameras) are counted.</summary>
    public const string Engine = "Engine";

    /// <summary>Where a component from outside the engine and the game is counted.</summary>
    public const string Other = "Other";

    /// <summary>
    /// A game component's subsystem is its namespace under the game's, which is its folder; the
    /// engine's components count as one.
    /// </summary>
    public static string SubsystemOf(Type type)
    {
        string ns = type.Namespace ?? "";
        const string Game = "Tilepark.Game.";
        if (ns.StartsWith(Game, StringComparison.Ordinal))
        {
            int dot = ns.IndexOf('.', Game.Length);
            return dot < 0 ? ns[Game.Length..] : ns[Game.Length..dot];
        }
        return ns == "Tilepark.Engine" || ns.StartsWith("Tilepark.Engine.", StringComparison.Ordinal) ? Engine : Other;
    }

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

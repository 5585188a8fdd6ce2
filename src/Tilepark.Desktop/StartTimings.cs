using System.Diagnostics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Desktop;

/// <summary>
/// How long the start took, from the process's own start (so the runtime's start-up counts too)
/// to the first frame shown of the first scene, and to the first frame of a city once it has
/// loaded. One line each on the error stream, so a timed run's output stays what it was.
/// </summary>
internal sealed class StartTimings(TextWriter? to = null)
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly TextWriter _to = to ?? Console.Error;
    private bool _firstShown;

    // Steps of the start noted before the options are known to ask for timings, so the runtime's
    // own start, the game's setting up and the driver's can be told apart. A handful of entries.
    private static readonly List<(string what, DateTime at)> s_steps = new();

    public static void Note(string what) => s_steps.Add((what, DateTime.UtcNow));

    /// <summary>Once the window is open: the steps noted so far, then the window.</summary>
    public void WindowOpen()
    {
        foreach ((string what, DateTime at) in s_steps)
        {
            Print(what, at);
        }
        Print("window open", DateTime.UtcNow);
    }

    /// <summary>After a frame is shown; true once there is nothing more to time.</summary>
    public bool Shown(World world)
    {
        bool city = BuildController.instant != null;
        if (!_firstShown)
        {
            _firstShown = true;
            Print(city ? "city" : world.activeSceneName == StartScene.Name ? "title" : world.activeSceneName);
            return city;
        }
        if (city)
        {
            Print("city");
            return true;
        }
        return false;
    }

    private void Print(string what) => Print($"{what} first frame", DateTime.UtcNow);

    private void Print(string what, DateTime at) =>
        _to.WriteLine($"start: {what} {(at - _processStart).TotalMilliseconds:F0} ms");
}

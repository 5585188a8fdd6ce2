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

    private void Print(string what) =>
        _to.WriteLine($"start: {what} first frame {(DateTime.UtcNow - _processStart).TotalMilliseconds:F0} ms");
}

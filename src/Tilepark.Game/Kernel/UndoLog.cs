using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Hears the city's build actions, so they can be taken back. The buildings come as components
/// because the kernel knows no buildings; the hearer knows what it is handed.
/// </summary>
public interface IUndoSteps
{
    /// <summary>A new building was confirmed: what it cost and the experience it gave.</summary>
    void Built(Component building, int paid, int exp);

    /// <summary>A placed building was confirmed somewhere else or turned; it stood at from.</summary>
    void Moved(Component building, Vector3 from, Quaternion fromRotation);

    /// <summary>A building is about to be demolished and is still standing.</summary>
    void Demolishing(Component building);

    /// <summary>Road mode confirmed these tiles.</summary>
    void RoadsCommitted(World world, IReadOnlyList<Component> tiles);
}

/// <summary>
/// Where the city and the roads report what they did, one per world. The scene that keeps an undo
/// history puts it in <see cref="steps"/>; with none there, nothing is kept.
/// </summary>
public sealed class UndoLog
{
    public IUndoSteps? steps;

    public static UndoLog Of(World world) => world.Service<UndoLog>();

    public void Built(Component building, int paid, int exp) => steps?.Built(building, paid, exp);

    public void Moved(Component building, Vector3 from, Quaternion fromRotation) =>
        steps?.Moved(building, from, fromRotation);

    public void Demolishing(Component building) => steps?.Demolishing(building);

    public void RoadsCommitted(World world, IReadOnlyList<Component> tiles) => steps?.RoadsCommitted(world, tiles);
}

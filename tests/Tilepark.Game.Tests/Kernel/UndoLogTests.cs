/*
 * Checks that each World has its own UndoLog, which passes building and road steps to the
 * IUndoSteps set on it and drops them while there is none. Heard turns each call into a line of
 * text, so one comparison covers the calls, their arguments and their order.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class UndoLogTests
{
    private sealed class Heard : IUndoSteps
    {
        public readonly List<string> steps = new();

        public void Built(Component building, int paid, int exp) => steps.Add($"built {building.gameObject.name} {paid} {exp}");

        public void Moved(Component building, Vector3 from, Quaternion fromRotation) =>
            steps.Add($"moved {building.gameObject.name} from {from.X}");

        public void Demolishing(Component building) => steps.Add($"demolishing {building.gameObject.name}");

        public void RoadsCommitted(World world, IReadOnlyList<Component> tiles) => steps.Add($"roads {tiles.Count}");
    }

    /// <summary>
    /// Gives the log a component to report; the recorder only uses the name of its object and the
    /// number of tiles.
    /// </summary>
    private sealed class Tile : Component
    {
    }

    [Fact]
    public void Each_world_hands_its_steps_to_its_own_hearer_and_drops_them_with_none()
    {
        var world = new World(new WorldOptions { seed = 1 });
        var other = new World(new WorldOptions { seed = 1 });
        Component house = new GameObject("House").AddComponent<Tile>();
        var tiles = new List<Tile> { new GameObject("R1").AddComponent<Tile>(), new GameObject("R2").AddComponent<Tile>() };

        // Nobody keeps a history yet: nothing is kept and nothing fails.
        UndoLog.Of(world).Built(house, 10, 2);

        var heard = new Heard();
        UndoLog.Of(world).steps = heard;
        UndoLog.Of(world).Built(house, 30, 5);
        UndoLog.Of(world).Moved(house, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        UndoLog.Of(world).Demolishing(house);
        UndoLog.Of(world).RoadsCommitted(world, tiles);
        // Goes to the other world's log, so it must not add a second "demolishing House" to what
        // was heard.
        UndoLog.Of(other).Demolishing(house);

        Assert.Equal(new[] { "built House 30 5", "moved House from 4", "demolishing House", "roads 2" }, heard.steps);
        Assert.Null(UndoLog.Of(other).steps);
    }
}

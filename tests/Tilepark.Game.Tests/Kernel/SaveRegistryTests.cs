/*
 * Registers small recorders out of order and checks that SaveRegistry runs them by saveOrder, and
 * can run one order alone.
 */
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class SaveRegistryTests
{
    private sealed class Saved(int order, List<string> log, string name) : ISaved
    {
        public int saveOrder => order;

        public void Save() => log.Add(name);
    }

    [Fact]
    public void Saved_things_run_in_their_order_and_one_order_can_be_saved_alone()
    {
        var log = new List<string>();
        var saves = new SaveRegistry();
        saves.Add(new Saved(SaveRegistry.TasksOrder, log, "tasks"));
        saves.Add(new Saved(SaveRegistry.CameraOrder, log, "camera"));
        var city = new Saved(SaveRegistry.CityOrder, log, "city");
        saves.Add(city);
        // Added twice, yet "city" is in the log once: registering again does not save again.
        saves.Add(city);

        saves.SaveAll();
        Assert.Equal(["camera", "city", "tasks"], log);

        log.Clear();
        saves.SaveAllOf(SaveRegistry.TasksOrder);
        Assert.Equal(["tasks"], log);
    }
}

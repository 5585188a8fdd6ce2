using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests;

/// <summary>A fresh headless world (so fresh game state), an injectable clock and in-memory settings.</summary>
internal sealed class GameFixture
{
    public const float Dt = 1f / 60f;

    public GameFixture(DateTime? utcNow = null, MemorySettingsStore? settings = null)
    {
        clock = new ManualClock(utcNow ?? new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
        this.settings = settings ?? new MemorySettingsStore();
        world = new World(new WorldOptions { clock = clock, seed = 7, settings = this.settings });
        world.rethrowComponentErrors = true;
    }

    public World world { get; }
    public ManualClock clock { get; }
    public MemorySettingsStore settings { get; }

    public void Steps(int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(dt);
        }
    }

    public T Add<T>(string name = "obj") where T : Component, new() => world.CreateObject(name).AddComponent<T>();

    /// <summary>A city's controller with the store that loads and saves its buildings beside it, as a city scene has them.</summary>
    public BuildController AddCity(string name = "city")
    {
        GameObject obj = world.CreateObject(name);
        obj.AddComponent<CityStore>();
        return obj.AddComponent<BuildController>();
    }

    public Label NewLabel(string name = "label") => world.CreateObject(name).AddComponent<Label>();

    /// <summary>A template with a building component at its root, tagged as the city save expects.</summary>
    public static GameObject Template<T>(string name, Action<T>? setup = null) where T : Building, new()
    {
        var root = new GameObject(name) { tag = "Building" };
        root.transform.localScale = new Vector3(0.1f, 1f, 0.1f);
        root.AddComponent<MeshRenderer>().shape = PrimitiveShape.Plane;
        T b = root.AddComponent<T>();
        setup?.Invoke(b);
        return root;
    }
}

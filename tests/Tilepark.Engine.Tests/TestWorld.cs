namespace Tilepark.Engine.Tests;

/// <summary>A headless world with a fixed clock and seed, stepped at 60 frames a second.</summary>
internal static class TestWorld
{
    public const float Dt = 1f / 60f;

    public static World Create(ManualClock? clock = null) => new(new WorldOptions
    {
        clock = clock ?? new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
        seed = 1234,
    });

    public static void Steps(this World world, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(dt);
        }
    }
}

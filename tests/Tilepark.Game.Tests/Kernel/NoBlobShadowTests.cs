using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

/// <summary>The renderer casts every building's shadow now: no template keeps a dark disc of its own under it.</summary>
public class NoBlobShadowTests
{
    // The old blob: a flat, unlit, see-through round lying just over the ground.
    private static bool IsBlob(PrimitiveShape shape, Color color, bool lit, float thickness) =>
        shape == PrimitiveShape.Cylinder && !lit && color.a < 0.999f && thickness < 0.01f;

    [Fact]
    public void No_building_of_a_seeded_park_carries_a_blob_shadow()
    {
        using var game = new GameDriver();
        game.Open("scene1");
        List<Building> buildings = game.host.SeedCity(60);
        Assert.NotEmpty(buildings);
        foreach (Building b in buildings)
        {
            Assert.DoesNotContain(b.GetComponentsInChildren<Transform>(includeInactive: true), t => t.gameObject.name is "Shadow" or "Blob");
            foreach (MeshGroup g in b.GetComponentsInChildren<MeshGroup>(includeInactive: true))
            {
                Assert.DoesNotContain(g.parts, p => IsBlob(p.shape, p.color, p.lit, p.local.M22 * g.transform.lossyScale.Y));
            }
            foreach (MeshRenderer r in b.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Assert.False(IsBlob(r.shape, r.color, r.lit, r.transform.lossyScale.Y), $"{b.name} has a blob under it");
            }
        }
    }
}

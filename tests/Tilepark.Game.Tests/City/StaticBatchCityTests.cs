using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Economy;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

/// <summary>Real buildings of a seeded city, drawn from their blocks' merged meshes while they stand still.</summary>
public class StaticBatchCityTests
{
    private sealed class City : IDisposable
    {
        public readonly GameDriver game = new();
        public readonly DrawList list = new();
        public readonly List<Building> placed;

        public City()
        {
            CitySeeder.RegisterGrassCity(game.world, "seeded", 2, 2);
            game.Open("seeded");
            placed = game.host.SeedCity(40);
        }

        /// <summary>Frames as the desktop runs them: the world steps, then the list is built (here for the whole scene, nothing culled).</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.Frames(1);
                list.Build(game.world);
            }
        }

        public HashSet<Vector3> StaticVertices()
        {
            var at = new HashSet<Vector3>();
            foreach (StaticDraw d in list.staticOpaque.Concat(list.staticSeeThrough))
            {
                for (int i = d.indexStart; i < d.indexStart + d.indexCount; i++)
                {
                    int v = d.mesh.indices[i];
                    at.Add(new Vector3(d.mesh.positions[3 * v], d.mesh.positions[3 * v + 1], d.mesh.positions[3 * v + 2]));
                }
            }
            return at;
        }

        public HashSet<Matrix4x4> Instanced() =>
            list.batches.SelectMany(b => b.matrices.Take(b.count)).ToHashSet();

        public void Dispose() => game.Dispose();
    }

    /// <summary>Every shape of a building's mesh groups: its world matrix and its vertices in the world, as a merged mesh holds them.</summary>
    private static (List<Matrix4x4> shapes, List<Vector3> vertices) Shapes(Building b)
    {
        var shapes = new List<Matrix4x4>();
        var vertices = new List<Vector3>();
        foreach (MeshGroup g in b.GetComponentsInChildren<MeshGroup>())
        {
            foreach (MeshPart p in g.parts)
            {
                Matrix4x4 m = p.local * g.transform.localToWorldMatrix;
                shapes.Add(m);
                vertices.AddRange(ShapeMeshes.Build(p.shape).positions.Select(v => Vector3.Transform(v, m)));
            }
        }
        return (shapes, vertices);
    }

    [Fact]
    public void A_building_moved_or_demolished_leaves_its_block_at_once_and_a_still_one_is_drawn_only_from_it()
    {
        using var city = new City();
        city.Frames(2 * DrawList.FramesToMerge);
        Building house = city.placed.OfType<HouseBuilding>().First();
        (List<Matrix4x4> shapes, List<Vector3> vertices) = Shapes(house);
        Assert.NotEmpty(shapes);

        // Standing still: all of it in the merged meshes, none of it drawn on its own.
        Assert.Subset(city.StaticVertices(), vertices.ToHashSet());
        Assert.Empty(city.Instanced().Intersect(shapes));

        // Lifted, as the edit mode lifts it to move it: the very next build draws it where it now is, and not where it was.
        house.transform.position += new Vector3(0f, 1f, 0f);
        city.Frames(1);
        (List<Matrix4x4> liftedShapes, List<Vector3> liftedVertices) = Shapes(house);
        Assert.Empty(city.StaticVertices().Intersect(vertices));
        Assert.Subset(city.Instanced(), liftedShapes.ToHashSet());

        // Put down again and left alone: merged where it stands.
        city.Frames(3 * DrawList.FramesToMerge);
        Assert.Subset(city.StaticVertices(), liftedVertices.ToHashSet());
        Assert.Empty(city.Instanced().Intersect(liftedShapes));

        // Demolished: drawn nowhere.
        city.game.world.Destroy(house.gameObject);
        city.Frames(1);
        Assert.Empty(city.StaticVertices().Intersect(liftedVertices));
        Assert.Empty(city.Instanced().Intersect(liftedShapes));
    }
}

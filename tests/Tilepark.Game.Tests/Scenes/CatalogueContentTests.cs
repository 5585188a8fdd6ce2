using System.Numerics;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Scenes;

/// <summary>
/// Lint over every template of the shipped catalogue: the placement, picking, label and economy
/// rules read these shapes and tables exactly, so a template that breaks one breaks the game.
/// </summary>
public class CatalogueContentTests
{
    private const float Eps = 1e-3f;

    /// <summary>Every index of the catalogue file embedded in the game.</summary>
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CatalogueEntries().Length; i++)
        {
            data.Add(i);
        }
        return data;
    }

    private static XElement[] CatalogueEntries()
    {
        using Stream stream = typeof(GameSetup).Assembly.GetManifestResourceStream("buildings.xml")
            ?? throw new InvalidOperationException("The game carries no embedded buildings.xml.");
        return XDocument.Load(stream).Descendants("Building").ToArray();
    }

    /// <summary>The kind each index must have; tasks and build buttons rely on this plan.</summary>
    private static Type PlannedKind(int index) => index switch
    {
        0 or (>= 5 and <= 20) or (>= 46 and <= 54) => typeof(BusinessBuilding),
        >= 1 and <= 4 => typeof(Road),
        >= 21 and <= 34 => typeof(HouseBuilding),
        >= 35 and <= 45 => typeof(Decoration),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "The catalogue plan ends at 54."),
    };

    private static World GameWorldWithCatalogue()
    {
        var world = new World(new WorldOptions { seed = 1 }) { rethrowComponentErrors = true };
        GameSetup.Register(world);
        BuildController.ReadCatalogue(world, "buildings");
        return world;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_template_follows_the_placement_and_content_rules(int index)
    {
        World world = GameWorldWithCatalogue();
        GameObject? template = BuildController.static_buildings![index];
        Assert.NotNull(template);
        GameObject root = template;

        // One building component, of the planned kind, on the root and nowhere else.
        Assert.Equal("Building", root.tag);
        Building[] buildings = root.GetComponentsInChildren<Building>(includeInactive: true);
        Building b = Assert.Single(buildings);
        Assert.Same(root, b.gameObject);
        Assert.Equal(PlannedKind(index), b.GetType());
        Assert.Equal(index, b.index);
        Assert.False(string.IsNullOrWhiteSpace(b.buildingName));

        // The root is the 10x10 plane scaled to whole cells; its overlay is flat and see-through.
        Vector3 s = root.transform.localScale;
        float w = 10f * s.X, l = 10f * s.Z;
        Assert.True(MathF.Abs(w - MathF.Round(w)) < Eps && w >= 1f - Eps, $"width {w} is not whole cells");
        Assert.True(MathF.Abs(l - MathF.Round(l)) < Eps && l >= 1f - Eps, $"length {l} is not whole cells");
        Assert.Equal(1f, s.Y);
        Assert.Equal((int)MathF.Round(w), b.width);
        Assert.Equal((int)MathF.Round(l), b.length);
        MeshRenderer overlay = Assert.Single(root.GetComponents<MeshRenderer>());
        Assert.Equal(PrimitiveShape.Plane, overlay.shape);
        Assert.False(overlay.lit);
        Assert.InRange(overlay.color.a, 0.05f, 0.95f);

        // The flat collider at the base: a mesh collider for decorations, a box for the rest.
        bool decoration = b is Decoration;
        Collider flat = Assert.Single(root.GetComponents<Collider>());
        (Vector3 center, Vector3 size) = flat switch
        {
            BoxCollider box => (box.center, box.size),
            MeshCollider mesh => (mesh.center, mesh.size),
            _ => throw new Xunit.Sdk.XunitException($"the root's collider is a {flat.GetType().Name}"),
        };
        Assert.Equal(Vector3.Zero, center);
        Assert.Equal(new Vector3(10f, 0f, 10f), size);
        Assert.Equal(decoration, flat is MeshCollider);
        Assert.Equal(b switch { Decoration => GameLayers.Decoration, Road => GameLayers.Road, _ => GameLayers.Building }, root.layer);

        // The label is hidden inside the template and sits above the body; a road tile, which
        // neither counts down nor has levels, has none.
        if (b is Road)
        {
            Assert.Null(b.textTime);
        }
        else
        {
            Assert.NotNull(b.textTime);
            Assert.True(b.textTime.transform.IsChildOf(root.transform));
            Assert.False(b.textTime.gameObject.activeSelf);
        }

        // Placed at the origin, the body stands on the ground inside its footprint.
        GameObject live = world.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        (Vector3 min, Vector3 max) = BodyBounds(live);
        Assert.True(min.Y >= -Eps, $"the body reaches {min.Y} below the ground");
        Assert.True(min.X >= -w / 2 - 0.05f && max.X <= w / 2 + 0.05f && min.Z >= -l / 2 - 0.05f && max.Z <= l / 2 + 0.05f,
            $"the body ({min} to {max}) spills out of its {w}x{l} footprint");
        Building placed = live.GetComponent<Building>()!;
        if (placed.textTime != null)
        {
            Assert.True(placed.textTime.transform.IsChildOf(live.transform));
            Assert.True(placed.textTime.transform.position.Y > max.Y - Eps, "the label is not above the body");
        }

        Transform? pick = live.transform.Find("Pick");
        switch (placed)
        {
            case Road road:
                Assert.Null(pick);
                Assert.Empty(road.upgradeInfos!);
                Assert.Equal(4, road.points.Length);
                Assert.All(road.points, p => Assert.Same(live.transform, p.parent));
                Assert.Equal(4, road.points.Distinct().Count());
                Vector3[] local = road.points.Select(p => p.localPosition).ToArray();
                Assert.Equal(2, local.Count(p => p.X < 0f));
                Assert.Equal(2, local.Count(p => p.X > 0f));
                Assert.Equal(2, local.Count(p => p.Z < 0f));
                Assert.Equal(2, local.Count(p => p.Z > 0f));
                break;
            case HouseBuilding house:
                Assert.InRange(house.upgradeInfos!.Length, 2, 4);
                Assert.Equal(house.upgradeInfos.Length + 1, house.houseLevelInfos.Length);
                break;
            case BusinessBuilding business:
                Assert.InRange(business.upgradeInfos!.Length, 2, 4);
                Assert.Equal(business.upgradeInfos.Length + 1, business.levelINfos.Length);
                Assert.Equal(business.levelINfos.Length, business.coins!.Length);
                GameObject gold = business.goldObj!;
                Assert.NotNull(gold);
                Assert.True(gold.transform.IsChildOf(live.transform), "the copy's coin is not its own");
                Assert.Equal("businessgold", gold.tag);
                Assert.False(gold.activeSelf);
                Assert.True(gold.GetComponent<SphereCollider>() != null || gold.GetComponent<BoxCollider>() != null, "the coin cannot be clicked");
                break;
            case Decoration deco:
                Assert.InRange(deco.upgradeInfos!.Length, 0, 2);
                Assert.Equal(deco.upgradeInfos.Length + 1, deco.joyInfos!.Length);
                Assert.Equal(deco.joyInfos[0].joy, deco.joy);
                // Only the balloon is marked as one, and it sits where the plan puts it.
                Assert.Equal(index == 43, live.GetComponent<HotBalloon>() != null);
                break;
        }

        if (placed is not Road)
        {
            // A click on any part of the body must select the building: the pick box covers it.
            Assert.NotNull(pick);
            Assert.Same(live.transform, pick.parent);
            Assert.Equal(live.layer, pick.gameObject.layer);
            Assert.Same(live, pick.gameObject.GetComponent<PickProxy>()!.target);
            BoxCollider box = pick.gameObject.GetComponent<BoxCollider>()!;
            Vector3 lo = pick.TransformPoint(box.center - box.size / 2), hi = pick.TransformPoint(box.center + box.size / 2);
            Assert.True(lo.X >= -w / 2 - Eps && hi.X <= w / 2 + Eps && lo.Z >= -l / 2 - Eps && hi.Z <= l / 2 + Eps, "the pick box leaves the footprint");
            Assert.InRange(lo.Y, 0.05f - Eps, 0.05f + Eps);
            Assert.True(hi.Y >= max.Y - Eps, $"the pick box ends at {hi.Y}, below the roof at {max.Y}");
        }

        world.Step(1f / 60f);
        Assert.False(live.isDestroyed);
    }

    [Fact]
    public void The_catalogue_follows_the_index_plan_with_every_footprint_size()
    {
        World world = GameWorldWithCatalogue();
        XElement[] entries = CatalogueEntries();
        GameObject?[] slots = BuildController.static_buildings!;

        Assert.Equal(55, slots.Length);
        Assert.All(entries, e => Assert.Equal("buildings", (string?)e.Attribute("path")));
        Assert.Equal(entries.Length, entries.Select(e => (string?)e.Attribute("name")).Distinct().Count());
        Assert.False(world.log.Contains("does not exist"));

        var footprints = slots.Select(t => t!.GetComponent<Building>()!).Select(b => (b.width, b.length)).ToHashSet();
        Assert.Superset(new HashSet<(int, int)> { (1, 1), (2, 2), (3, 2), (3, 3) }, footprints);

        // Ground kinds that differ from plain ground: the boat ride floats, the chalet and the snowy pine take snow.
        Assert.All(slots, t => Assert.NotEmpty(t!.GetComponent<Building>()!.floorNamelst));
        Assert.Contains(slots, t => t!.GetComponent<Building>()!.floorNamelst == "Floor_Water");
        Assert.Contains(slots, t => t!.GetComponent<Building>() is HouseBuilding { floorNamelst: "Floor,Floor_Snow" });
    }

    [Fact]
    public void The_gallery_shows_every_catalogue_template()
    {
        World world = GameWorldWithCatalogue();
        world.LoadSceneNow("gallery");
        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
        }
        Building[] shown = world.FindObjectsOfType<Building>();
        Assert.Equal(Enumerable.Range(0, 55), shown.Select(b => b.index).Order());
        Assert.NotNull(world.mainCamera);
        Assert.All(shown, b => Assert.Equal(BuildingState.OLD, b.stat));
    }

    /// <summary>The box round the corners of every shape below the root, except the root's own overlay and the hidden coin.</summary>
    private static (Vector3 min, Vector3 max) BodyBounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Corners(PrimitiveShape shape, Matrix4x4 toWorld)
        {
            float half = shape == PrimitiveShape.Plane ? 5f : 0.5f;
            float halfY = shape == PrimitiveShape.Plane ? 0f : 0.5f;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? -half : half, (corner & 2) == 0 ? -halfY : halfY, (corner & 4) == 0 ? -half : half);
                Vector3 at = Vector3.Transform(p, toWorld);
                min = Vector3.Min(min, at);
                max = Vector3.Max(max, at);
            }
        }
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.gameObject != root)
            {
                Corners(r.shape, r.transform.localToWorldMatrix);
            }
        }
        // Fixed details are folded into groups; their shapes count as the children they were.
        foreach (MeshGroup g in root.GetComponentsInChildren<MeshGroup>())
        {
            foreach (MeshPart part in g.parts)
            {
                Corners(part.shape, part.local * g.transform.localToWorldMatrix);
            }
        }
        return (min, max);
    }
}

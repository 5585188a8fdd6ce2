using System.Globalization;
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;

namespace Tilepark.Game.Scenes;

/// <summary>
/// Lays the catalogue's templates out on a lawn in rows, each with its index and name, to look
/// them over. "gallery" shows all of them; "gallery1" to "gallery3" show a third each, close enough
/// to judge the details.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>Space per template: the largest footprint (three cells) and a cell either side.</summary>
    private const float Slot = 4.5f;


    /// <summary>The gallery scenes: name, first and last catalogue index, templates per row.</summary>
    private static readonly (string name, int first, int last, int columns)[] Views =
    [
        (Name, 0, int.MaxValue, 8),
        (Name + "1", 0, 15, 6),
        (Name + "2", 16, 31, 6),
        (Name + "3", 32, 45, 5),
        (Name + "4", 46, int.MaxValue, 5),
    ];

    /// <summary>"rides": every template with a ride animator, moving as in the park.</summary>
    public const string Rides = "rides";

    public static void Register(World world)
    {
        foreach ((string name, int first, int last, int columns) in Views)
        {
            world.scenes.Register(name, w => Build(w, first, last, columns));
        }
        world.scenes.Register(Rides, BuildRides);
    }

    /// <summary>The rides only, in catalogue order, six to a row.</summary>
    public static void BuildRides(World world)
    {
        BuildController.ReadCatalogue(world, TemplatePaths.Catalogue);
        GameObject?[] catalogue = BuildController.static_buildings ?? Array.Empty<GameObject?>();
        var rides = new List<int>();
        for (int i = 0; i < catalogue.Length; i++)
        {
            if (catalogue[i]?.GetComponentInChildren<RideAnimator>(includeInactive: true) != null)
            {
                rides.Add(i);
            }
        }
        Lay(world, catalogue, rides, 6);
    }

    public static void Build(World world, int first, int last, int columns)
    {
        BuildController.ReadCatalogue(world, TemplatePaths.Catalogue);
        GameObject?[] catalogue = BuildController.static_buildings ?? Array.Empty<GameObject?>();
        last = Math.Min(last, catalogue.Length - 1);
        var indices = new List<int>();
        for (int i = first; i <= last; i++)
        {
            indices.Add(i);
        }
        Lay(world, catalogue, indices, columns);
    }

    private static void Lay(World world, GameObject?[] catalogue, List<int> indices, int columns)
    {
        int count = indices.Count;
        int rows = Math.Max(1, (count + columns - 1) / columns);
        float width = columns * Slot, depth = rows * Slot;

        GameObject ground = world.CreateObject("Floor");
        ground.tag = "Floor";
        ground.layer = GameLayers.Floor;
        ground.transform.localScale = new Vector3((width + 4f) / 10f, 1f, (depth + 4f) / 10f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.shape = PrimitiveShape.Plane;
        gr.color = Palette.Grass;

        for (int n = 0; n < count; n++)
        {
            int index = indices[n];
            int row = n / columns, column = n % columns;
            // The first row is the one furthest away, so the list reads from the top left.
            var at = new Vector3(-width * 0.5f + Slot * (column + 0.5f), 0f, depth * 0.5f - Slot * (row + 0.5f));
            Place(world, catalogue[index], index, at);
        }

        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Palette.Sky;
        cam.fieldOfView = 50f;
        const float pitch = 50f;
        // Far enough back that the whole layout fits, whichever of its width and depth decides.
        float distance = MathF.Max(width * 0.62f, depth * 1.25f) + 2f;
        Quaternion rot = MathUtil.Euler(pitch, 0f, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        camObj.transform.SetPositionAndRotation(new Vector3(0f, 0.6f, -0.8f) - forward * distance, rot);
    }

    private static void Place(World world, GameObject? template, int index, Vector3 at)
    {
        string caption = index.ToString(CultureInfo.InvariantCulture) + " ";
        if (template == null)
        {
            Caption(world, at, caption + "(missing)");
            return;
        }
        Building? kind = template.GetComponent<Building>();
        Color pad = Palette.GrassPad;
        if (kind != null && !kind.floorNamelst.Split(',').Contains("Floor"))
        {
            pad = Palette.Sea;
        }
        else if (kind != null && kind.floorNamelst.Contains("Floor_Snow", StringComparison.Ordinal))
        {
            pad = Palette.SnowPad;
        }
        GameObject padObj = world.CreateObject("Pad");
        padObj.transform.position = at + new Vector3(0f, 0.002f, 0f);
        padObj.transform.localScale = new Vector3(0.34f, 1f, 0.34f);
        var pr = padObj.AddComponent<MeshRenderer>();
        pr.shape = PrimitiveShape.Plane;
        pr.color = pad;

        GameObject obj = world.Instantiate(template, at + new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        if (obj.GetComponent<Building>() is { } b)
        {
            // Shown as finished buildings, with a business's coin up, so every part can be seen.
            b.stat = BuildingState.OLD;
            b.isOpera = false;
            if (b is BusinessBuilding business)
            {
                business.goldObj?.SetActive(true);
            }
        }
        Caption(world, at, caption + (kind?.buildingName ?? template.name));
    }

    private static void Caption(World world, Vector3 at, string text)
    {
        GameObject label = world.CreateObject("Caption");
        label.transform.position = at + new Vector3(0f, 0.05f, -Slot * 0.5f + 0.2f);
        var t = label.AddComponent<TextMesh>();
        t.text = text;
        t.characterSize = 0.42f;
        t.color = Palette.White;
    }
}

/*
 * Builds four shore decorations from primitive shapes, packs them into one bundle per island, and
 * sets out the points where a city shows them again. Packing runs from the shape methods through
 * Templates to Pack, which yields bytes and needs no world. Placing is separate: AddPlacer only
 * makes empty marker points and a LoadBundles component, whose Start reads the stored file and
 * copies a template to each point. The two halves share nothing but names, so a file or template
 * name must be the same in both. If the file is not stored, the points stay empty.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>
/// The extra content that travels as bundle files: shore decorations for the summer and winter
/// islands. <see cref="Pack"/> makes the files (the desktop's pack-bundle command); each city
/// carries a <see cref="LoadBundles"/> that places what the downloader has stored. The decorations
/// are shapes only and stand on the shore rim, so placing and picking never meet them.
/// </summary>
public static class BundleContent
{
    /// <summary>The text resource listing the bundles to download.</summary>
    public const string ListResource = "bundles";

    /// <summary>
    /// Serves both as the key in Templates and as the fileName the placer looks up, where
    /// Downdload.FilePath adds the folder and ending; it must therefore pass IsPlainName, and a
    /// file stored under another name is not found.
    /// </summary>
    public const string SummerFile = "summer-decor";
    public const string WinterFile = "winter-decor";

    /// <summary>Every bundle file's templates by name, built fresh.</summary>
    public static Dictionary<string, Dictionary<string, GameObject>> Templates() => new(StringComparer.Ordinal)
    {
        [SummerFile] = new(StringComparer.Ordinal) { ["SandCastle"] = SandCastle(), ["Lighthouse"] = Lighthouse() },
        [WinterFile] = new(StringComparer.Ordinal) { ["Snowman"] = Snowman(), ["IceTower"] = IceTower() },
    };

    /// <summary>Every bundle file's bytes by stored name (without the ending).</summary>
    public static Dictionary<string, byte[]> Pack() =>
        Templates().ToDictionary(f => f.Key, f => AssetBundle.Write(f.Value), StringComparer.Ordinal);

    /// <summary>What a city places from the bundles, at points on its shore rim (none for the meadow).</summary>
    public static void AddPlacer(World world, CityScene.Setup setup, float halfX, float halfZ)
    {
        (string file, string a, string b)? which = setup.sceneName == CityScene.Summer.sceneName ? (SummerFile, "SandCastle", "Lighthouse")
            : setup.sceneName == CityScene.Winter.sceneName ? (WinterFile, "Snowman", "IceTower")
            : null;
        // Leaves before any object is made, so a scene with another name, the catalogue preview
        // included, gets neither holder nor loader.
        if (which is not { } w)
        {
            return;
        }
        // Half the rim's width puts the points on its middle line: summer has halfX 20 and width
        // 7, so outX is 23.5 on a rim running from 20 to 27.
        float rim = setup.shoreline.width * 0.5f;
        float outX = halfX + rim, outZ = halfZ + rim;
        GameObject holder = world.CreateObject("BundlePoints");
        GameObject Point(float x, float z, float turn, float size)
        {
            GameObject p = world.CreateObject("Point", holder.transform);
            // The height matches the beach plane that CityScene.Shore lays at -0.05, so a
            // decoration modelled up from y = 0 stands on it.
            p.transform.localPosition = new Vector3(x, -0.05f, z);
            p.transform.localRotation = MathUtil.Euler(0f, turn, 0f);
            // LoadBundles copies this local scale onto the placed copy, so the size given here is
            // the decoration's final scale.
            p.transform.localScale = new Vector3(size, size, size);
            return p;
        }
        var placer = new LoadBundles();
        // LoadBundles searches the templates already read by prefab name alone, before it looks at
        // the file, so template names must differ across bundles too.
        placer.loadToPoints.Add(new LoadToPoints
        {
            fileName = w.file,
            prefabName = w.a,
            points = { Point(-halfX * 0.45f, -outZ, 20f, 1f), Point(halfX * 0.5f, -outZ, -15f, 0.85f), Point(-outX, 0f, 90f, 1f) },
        });
        // The larger piece takes two opposite corners of the rim, near right and far left, clear
        // of the three points above.
        placer.loadToPoints.Add(new LoadToPoints
        {
            fileName = w.file,
            prefabName = w.b,
            points = { Point(outX, -outZ, 0f, 1f), Point(-outX, outZ, 180f, 0.9f) },
        });
        holder.AddComponent(placer);
    }

    private static GameObject Root(string name) => new(name);

    /// <summary>
    /// Position and size are in the root's frame, and the turn is in degrees about the vertical
    /// axis only.
    /// </summary>
    private static GameObject Part(GameObject root, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, float turn = 0f) =>
        Blueprint.Shape(root.transform, shape, at, size, color, new Vector3(0f, turn, 0f));

    internal static GameObject SandCastle()
    {
        GameObject root = Root("SandCastle");
        Part(root, PrimitiveShape.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(2.2f, 0.8f, 2.2f), Palette.Sand);
        foreach ((float x, float z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            Part(root, PrimitiveShape.Cylinder, new Vector3(x, 0.75f, z), new Vector3(0.6f, 0.75f, 0.6f), Palette.DuneGold);
            Part(root, PrimitiveShape.Cone, new Vector3(x, 1.75f, z), new Vector3(0.7f, 0.5f, 0.7f), Palette.Sand);
        }
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.9f, 0.8f, 0.9f), Palette.Sand);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 2.3f, 0f), new Vector3(0.05f, 0.7f, 0.05f), Palette.Wood);
        // Centred at 0.22 and 0.4 wide, the flag spans x from 0.02 to 0.42, so it starts at the
        // pole and flies to one side.
        Part(root, PrimitiveShape.Cube, new Vector3(0.22f, 2.75f, 0f), new Vector3(0.4f, 0.25f, 0.03f), Palette.Red);
        return root;
    }

    internal static GameObject Lighthouse()
    {
        GameObject root = Root("Lighthouse");
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(2f, 0.2f, 2f), Palette.Stone);
        for (int i = 0; i < 4; i++)
        {
            // Each section is 0.12 narrower than the one below: 1.3, 1.18, 1.06, then 0.94, in
            // alternating white and red.
            float w = 1.3f - i * 0.12f;
            Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 0.9f + i * 1.1f, 0f), new Vector3(w, 0.55f, w), i % 2 == 0 ? Palette.White : Palette.Red);
        }
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 5.1f, 0f), new Vector3(1.1f, 0.08f, 1.1f), Palette.DarkMetal);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 5.5f, 0f), new Vector3(0.7f, 0.35f, 0.7f), Palette.WindowLit);
        Part(root, PrimitiveShape.Cone, new Vector3(0f, 6.2f, 0f), new Vector3(0.95f, 0.5f, 0.95f), Palette.Red);
        return root;
    }

    internal static GameObject Snowman()
    {
        GameObject root = Root("Snowman");
        // A sphere's size is its diameter: 1.4 centred at 0.7 rests on y = 0, and the next, from
        // 1.25 to 2.25, sinks a little into it.
        Part(root, PrimitiveShape.Sphere, new Vector3(0f, 0.7f, 0f), new Vector3(1.4f, 1.4f, 1.4f), Palette.Snow);
        Part(root, PrimitiveShape.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(1f, 1f, 1f), Palette.Snow);
        Part(root, PrimitiveShape.Sphere, new Vector3(0f, 2.55f, 0f), new Vector3(0.7f, 0.7f, 0.7f), Palette.Snow);
        // The nose marks -z as the front; the placer's turn of 90 on the left rim takes -z to -x,
        // so the face looks out to sea there as well.
        Part(root, PrimitiveShape.Cone, new Vector3(0f, 2.55f, -0.45f), new Vector3(0.12f, 0.3f, 0.12f), Palette.Orange);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 2.95f, 0f), new Vector3(0.6f, 0.04f, 0.6f), Palette.Black);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 3.2f, 0f), new Vector3(0.4f, 0.25f, 0.4f), Palette.Black);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 2.15f, 0f), new Vector3(0.8f, 0.08f, 0.8f), Palette.Red);
        return root;
    }

    internal static GameObject IceTower()
    {
        GameObject root = Root("IceTower");
        Part(root, PrimitiveShape.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 2.2f), Palette.SnowShore);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(1.2f, 1.5f, 1.2f), Palette.WaterLight);
        Part(root, PrimitiveShape.Cone, new Vector3(0f, 4.1f, 0f), new Vector3(1.5f, 0.9f, 1.5f), Palette.Snow);
        foreach (float turn in new[] { 0f, 90f, 180f, 270f })
        {
            // Turning one offset gives the four sides in order: -z, -x, +z, +x, each 0.95 from the
            // axis.
            Vector3 side = Vector3.Transform(new Vector3(0f, 0f, -0.95f), MathUtil.Euler(0f, turn, 0f));
            Part(root, PrimitiveShape.Cube, side + new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.9f, 0.5f), Palette.Cyan, turn);
        }
        return root;
    }
}

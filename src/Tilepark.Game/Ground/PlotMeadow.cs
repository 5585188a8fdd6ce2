using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ground;

/// <summary>
/// The look of a plot for sale: wild meadow, longer and yellower than the park's grass and full of
/// flowers, inside a post-and-rail fence, so it reads as land not yet the player's. Shapes only:
/// the plot's own flat collider is what a tap or a placing ray meets, as before.
/// </summary>
public static class PlotMeadow
{
    /// <summary>Half the fence's side: just inside the 10x10 plot.</summary>
    public const float FenceHalf = 4.8f;

    private const int Clumps = 34;
    private const int Flowers = 16;
    private const float PostStep = 1.6f;

    private static readonly Color[] FlowerColours = [Palette.FlowerWhite, Palette.FlowerYellow, Palette.FlowerPink, Palette.FlowerLilac];

    /// <summary>
    /// Dresses a plot (its transform at the plot's centre, on the ground); the seed picks where the
    /// grass and flowers grow. A winter meadow is dry, pale grass without flowers.
    /// </summary>
    public static void Dress(World world, Transform plot, int seed, bool winter = false)
    {
        Ui.Shape(world, plot, PrimitiveShape.Plane, Vector3.Zero, new Vector3(0.98f, 1f, 0.98f), winter ? Palette.WinterMeadow : Palette.Meadow).name = "Meadow";
        GameObject grass = world.CreateObject("LongGrass", plot);
        for (int k = 0; k < Clumps; k++)
        {
            Vector3 at = Spot(seed, k, 0);
            float tall = 0.35f + GroundNoise.Unit(seed, k, 0, 3) * 0.25f;
            Color c = winter ? Palette.WinterMeadowGrass : k % 3 == 0 ? Palette.MeadowGrassDark : Palette.MeadowGrass;
            Blade(world, grass.transform, at + new Vector3(0f, tall * 0.5f, 0f), new Vector3(0.16f, tall, 0.16f), c, new Vector3(8f, k * 47f, -6f));
            Blade(world, grass.transform, at + new Vector3(0.1f, tall * 0.4f, 0.06f), new Vector3(0.12f, tall * 0.8f, 0.12f), Palette.MeadowGrass, new Vector3(-12f, k * 31f, 10f));
        }
        for (int k = 0; k < (winter ? 0 : Flowers); k++)
        {
            Vector3 at = Spot(seed, k, 1);
            Color head = FlowerColours[k % FlowerColours.Length];
            Blade(world, grass.transform, at + new Vector3(0f, 0.14f, 0f), new Vector3(0.06f, 0.28f, 0.06f), Palette.MeadowGrassDark, Vector3.Zero);
            GameObject flower = Ui.Shape(world, grass.transform, PrimitiveShape.Cube, at + new Vector3(0f, 0.3f, 0f), new Vector3(0.12f, 0.08f, 0.12f), head);
            flower.transform.localRotation = MathUtil.Euler(0f, 45f, 0f);
            flower.GetComponent<MeshRenderer>()!.noShadow = true;
        }
        Fence(world, plot);
    }

    /// <summary>Somewhere inside the fence, clear of the sign in the middle.</summary>
    private static Vector3 Spot(int seed, int k, int kind)
    {
        for (int attempt = 0; ; attempt++)
        {
            float x = (GroundNoise.Unit(seed, k, kind, 1 + attempt * 2) - 0.5f) * 2f * (FenceHalf - 0.4f);
            float z = (GroundNoise.Unit(seed, k, kind, 2 + attempt * 2) - 0.5f) * 2f * (FenceHalf - 0.4f);
            if (MathF.Abs(x) > 1.5f || MathF.Abs(z) > 0.5f || attempt > 4)
            {
                return new Vector3(x, 0f, z);
            }
        }
    }

    /// <summary>Posts all round with two rails between them on each side.</summary>
    private static void Fence(World world, Transform plot)
    {
        GameObject fence = world.CreateObject("Fence", plot);
        int posts = (int)MathF.Round(FenceHalf * 2f / PostStep);
        float step = FenceHalf * 2f / posts;
        for (int i = 0; i < posts; i++)
        {
            float at = -FenceHalf + i * step;
            // Each side gets the posts from its first corner on, so every corner has one post.
            Post(world, fence.transform, new Vector3(at, 0f, -FenceHalf));
            Post(world, fence.transform, new Vector3(FenceHalf, 0f, at));
            Post(world, fence.transform, new Vector3(-at, 0f, FenceHalf));
            Post(world, fence.transform, new Vector3(-FenceHalf, 0f, -at));
        }
        foreach (float h in new[] { 0.22f, 0.44f })
        {
            Rail(world, fence.transform, new Vector3(0f, h, -FenceHalf), true);
            Rail(world, fence.transform, new Vector3(0f, h, FenceHalf), true);
            Rail(world, fence.transform, new Vector3(-FenceHalf, h, 0f), false);
            Rail(world, fence.transform, new Vector3(FenceHalf, h, 0f), false);
        }
    }

    private static void Post(World world, Transform parent, Vector3 at) =>
        Ui.Shape(world, parent, PrimitiveShape.Cube, at + new Vector3(0f, 0.29f, 0f), new Vector3(0.13f, 0.58f, 0.13f), Palette.FencePost).name = "Post";

    private static void Rail(World world, Transform parent, Vector3 at, bool alongX)
    {
        Vector3 size = alongX ? new Vector3(FenceHalf * 2f, 0.07f, 0.05f) : new Vector3(0.05f, 0.07f, FenceHalf * 2f);
        Ui.Shape(world, parent, PrimitiveShape.Cube, at, size, Palette.FenceRail).name = "Rail";
    }

    private static void Blade(World world, Transform parent, Vector3 at, Vector3 size, Color colour, Vector3 euler)
    {
        GameObject blade = Ui.Shape(world, parent, PrimitiveShape.Cone, at, size, colour);
        blade.GetComponent<MeshRenderer>()!.noShadow = true;
        if (euler != Vector3.Zero)
        {
            blade.transform.localRotation = MathUtil.Euler(euler);
        }
    }
}

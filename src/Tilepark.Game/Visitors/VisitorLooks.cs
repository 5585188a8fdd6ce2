/*
 * Builds the table of looks that crowd members index into. One random stream, started from the
 * caller's seed, fills the entries in order, picking each colour by index from a fixed palette.
 * The palettes' lengths bound those picks, so adding, removing or reordering colours changes the
 * looks a given seed yields.
 */
using Tilepark.Engine;

namespace Tilepark.Game.Visitors;

/// <summary>The visitors' looks: a few bodies, hats and colours, drawn from the crowd's own seed.</summary>
public static class VisitorLooks
{
    private static readonly Color[] Skins =
    [
        new(0.96f, 0.82f, 0.69f), new(0.87f, 0.68f, 0.52f), new(0.72f, 0.52f, 0.37f),
        new(0.55f, 0.38f, 0.26f), new(0.38f, 0.26f, 0.18f),
    ];

    private static readonly Color[] Shirts =
    [
        new(0.90f, 0.30f, 0.28f), new(0.25f, 0.52f, 0.88f), new(0.98f, 0.78f, 0.22f), new(0.36f, 0.72f, 0.40f),
        new(0.62f, 0.40f, 0.80f), new(0.98f, 0.55f, 0.25f), new(0.95f, 0.95f, 0.92f), new(0.20f, 0.70f, 0.72f),
        new(0.95f, 0.50f, 0.70f),
    ];

    private static readonly Color[] Trousers =
    [
        new(0.22f, 0.27f, 0.40f), new(0.30f, 0.30f, 0.32f), new(0.52f, 0.42f, 0.30f), new(0.15f, 0.15f, 0.18f),
        new(0.38f, 0.52f, 0.70f),
    ];

    private static readonly Color[] HatColours =
    [
        new(0.85f, 0.20f, 0.20f), new(0.95f, 0.90f, 0.70f), new(0.20f, 0.35f, 0.75f), new(0.25f, 0.25f, 0.25f),
    ];

    /// <summary>Looks for count people, the same for the same seed.</summary>
    public static CrowdLook[] Make(int count, int seed)
    {
        // The XOR starts a different stream from one seeded with the plain value: seed 0 becomes
        // 4293.
        var random = new RandomSource(seed ^ 0x10C5);
        var looks = new CrowdLook[count];
        for (int i = 0; i < count; i++)
        {
            // The integer upper bound is exclusive, so body runs from 0 to BodyShapes - 1.
            int body = random.Range(0, Crowd.BodyShapes);
            // Initialisers run top to bottom, each drawing from the shared stream, so reordering
            // them changes the results. A hat of 0 skips the second draw, while hatColor is drawn
            // regardless.
            looks[i] = new CrowdLook
            {
                body = (byte)body,
                // About half wear a hat.
                hat = (byte)(random.Value < 0.5f ? 0 : random.Range(1, Crowd.Hats + 1)),
                skin = Skins[random.Range(0, Skins.Length)],
                shirt = Shirts[random.Range(0, Shirts.Length)],
                trousers = Trousers[random.Range(0, Trousers.Length)],
                hatColor = HatColours[random.Range(0, HatColours.Length)],
                // The smallest body is a child's.
                height = body == 0 ? random.Range(0.2f, 0.25f) : random.Range(0.3f, 0.38f),
            };
        }
        return looks;
    }
}

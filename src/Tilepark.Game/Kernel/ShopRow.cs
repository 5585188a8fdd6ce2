using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// A business's figures at one level: it fills in <c>fill</c> seconds and then pays up to
/// <c>max</c> coins (less when short of staff or joy); it employs <c>jobs</c> residents and wants
/// <c>joy</c> from decorations within <c>reach</c> cells.
/// </summary>
internal readonly record struct ShopLevel(float fill, int max, int jobs, int joy, float reach);

/// <summary>
/// One business template as a table row: its catalogue index, names, footprint, build time and
/// experience, ground kinds, levels, upgrade steps, and the model its body draws. The shops and the
/// rides both sell businesses; each feature keeps its own table of these rows.
/// </summary>
internal sealed record ShopRow(
    int index, string name, string displayName, int w, int l, float buildSeconds, int exp, string floors,
    ShopLevel[] levels, Step[] upgrades, Action<Blueprint> body);

/// <summary>Registers a table of business templates under their catalogue paths.</summary>
internal delegate void ShopMaker(ResourceStore resources, IEnumerable<ShopRow> rows);

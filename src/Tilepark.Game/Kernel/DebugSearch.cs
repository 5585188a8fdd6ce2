using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// A search tool on the debug panel (F3). The panel lays out the tool's button and reports the
/// sizes of its open and closed sets; the feature that owns the search fills the slot, so the
/// panel does not depend on it.
/// </summary>
public interface IDebugSearch
{
    /// <summary>The tool's button, in screen pixels from the bottom-left.</summary>
    Rect buttonRect { get; set; }

    int openCount { get; }

    int closedCount { get; }
}

using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The player's choice of the split-screen view, stored as the text "True" or "False". Whoever
/// shows the choice (the views' VR switch) listens here, so a change made on one screen shows at
/// once on every other without the two knowing each other.
/// </summary>
public sealed class VrOption
{
    public const string Key = "IsVr";

    private World? _world;

    public static VrOption Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        VrOption o = world.Service<VrOption>();
        o._world = world;
        return o;
    }

    /// <summary>Heard after <see cref="Choose"/> has stored a choice.</summary>
    public event Action? changed;

    /// <summary>The stored choice; anything but the exact text "True" is off.</summary>
    public bool stored => _world?.settings.GetString(Key, "False") == "True";

    /// <summary>Sets the running option and stores it, telling nobody (the switch that made it shows it already).</summary>
    public void Store(bool on)
    {
        Config.isVr = on;
        _world?.settings.SetString(Key, on ? "True" : "False");
    }

    /// <summary>Sets and stores the option, then tells every listener to show it.</summary>
    public void Choose(bool on)
    {
        Store(on);
        changed?.Invoke();
    }
}

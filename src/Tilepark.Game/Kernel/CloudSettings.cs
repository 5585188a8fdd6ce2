using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The player's two cloud options, stored with the other settings: how many clouds (density) and
/// how grey they are (darkness), each 0-1. Changing one takes effect on the next frame.
/// </summary>
public sealed class CloudSettings
{
    public const string DensityKey = "CloudDensity";
    public const string DarknessKey = "CloudDarkness";
    public const float DefaultDensity = 0.6f;
    public const float DefaultDarkness = 0.15f;

    private World? _world;

    public static CloudSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        CloudSettings s = world.Service<CloudSettings>();
        s._world = world;
        return s;
    }

    /// <summary>Goes up with every change, so a cloud layer rereads only when there is something new.</summary>
    public int version { get; private set; }

    public float density
    {
        get => Read(DensityKey, DefaultDensity);
        set => Write(DensityKey, value);
    }

    public float darkness
    {
        get => Read(DarknessKey, DefaultDarkness);
        set => Write(DarknessKey, value);
    }

    private float Read(string key, float fallback)
    {
        float v = _world?.settings.GetFloat(key, fallback) ?? fallback;
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private void Write(string key, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (_world == null || _world.settings.HasKey(key) && _world.settings.GetFloat(key) == v)
        {
            return;
        }
        _world.settings.SetFloat(key, v);
        version++;
    }
}

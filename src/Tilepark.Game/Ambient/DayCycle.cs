using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ambient;

/// <summary>
/// The light of the hour (<see cref="DayClock"/>): the sun rises in the morning, stands at the
/// park's usual angle at noon and sets in the evening, warming toward dusk; at night a dim blue
/// moonlight comes from high up. It sets the scene's light, the city camera's sky and the haze
/// over the far sea. Presentation only: it reads the clock and never the world's random source.
/// </summary>
public sealed class DayCycle : Component
{
    /// <summary>The camera whose background is the sky, and the sky's colour at noon.</summary>
    public Camera? skyCamera;
    public Color daySky = Palette.Sky;

    /// <summary>The see-through frames over the far sea, tinted with the sky.</summary>
    public MeshRenderer[] haze = [];

    /// <summary>Steps the haze takes through a day, so it stays merged in its static block between them.</summary>
    public const int HazeSteps = 16;

    private int _hazeStep = -1;

    private static readonly Color DuskSun = new(1f, 0.62f, 0.38f, 1f);
    private static readonly Color MoonLight = new(0.30f, 0.36f, 0.55f, 1f);
    private static readonly Color DuskAmbient = new(0.86f, 0.72f, 0.72f, 1f);
    private static readonly Color NightAmbient = new(0.30f, 0.34f, 0.50f, 1f);
    private static readonly Color DuskSky = new(0.93f, 0.58f, 0.46f, 1f);
    private static readonly Color NightSky = new(0.04f, 0.06f, 0.14f, 1f);

    /// <summary>Today's fixed sun, which noon keeps: its height and its bearing round the y axis.</summary>
    private static readonly Vector3 NoonToSun = -new SceneLight().sunDirection;
    private static readonly float NoonElevation = MathF.Asin(NoonToSun.Y);
    private static readonly float NoonBearing = MathF.Atan2(NoonToSun.Z, NoonToSun.X);

    /// <summary>How far the bearing turns from noon to sunset; the morning mirrors it.</summary>
    private const float BearingSweep = 1.4f;

    /// <summary>The lowest the light casts from, so shadows at sunrise and sunset stay a few heights long.</summary>
    private static readonly float LowestCast = 24f * MathUtil.Deg2Rad;

    private static readonly Vector3 MoonToward = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.25f));

    /// <summary>The light at an hour (0..24): the values a <see cref="SceneLight"/> takes, and the sky's colour.</summary>
    public readonly record struct Light(Vector3 sunDirection, Color sunColor, Color ambient, float night, float dusk);

    public static Light At(float hour)
    {
        hour = ((hour % 24f) + 24f) % 24f;
        // The sun's height over the horizon as a sine: 0 at six and eighteen, 1 at noon.
        float arc = MathF.Sin(MathF.PI * (hour - 6f) / 12f);
        float day = SmoothStep(-0.12f, 0.22f, arc);
        float night = 1f - day;
        // Dusk is the sun low: strongest near the horizon, none by mid-morning or in the dark.
        float dusk = day * (1f - SmoothStep(0.1f, 0.55f, arc));

        float elevation = MathF.Max(NoonElevation * MathF.Max(arc, 0f), LowestCast);
        float bearing = NoonBearing + BearingSweep * Math.Clamp((hour - 12f) / 6f, -1f, 1f);
        var toSun = new Vector3(MathF.Cos(elevation) * MathF.Cos(bearing), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(bearing));
        Vector3 toward = Vector3.Normalize(Vector3.Lerp(toSun, MoonToward, night));

        Color sun = Color.Lerp(Color.Lerp(Color.white, DuskSun, dusk / MathF.Max(day, 1e-3f)), MoonLight, night);
        Color ambient = Color.Lerp(Color.Lerp(Color.white, DuskAmbient, dusk), NightAmbient, night);
        return new Light(-toward, sun, ambient, night, dusk);
    }

    /// <summary>The sky's colour at an hour, from the noon sky given.</summary>
    public static Color Sky(Color noon, in Light light) =>
        Color.Lerp(Color.Lerp(noon, DuskSky, light.dusk), NightSky, light.night);

    protected override void Update()
    {
        Light light = At(DayClock.Of(World).Hour(World));
        SceneLight scene = SceneLight.Of(World);
        scene.sunDirection = light.sunDirection;
        scene.sunColor = light.sunColor;
        scene.ambient = light.ambient;
        scene.night = light.night;
        scene.castShadows = true;
        Color sky = Sky(daySky, light);
        if (skyCamera != null)
        {
            skyCamera.backgroundColor = sky;
        }
        int step = (int)MathF.Round((light.night + light.dusk * 0.5f) * HazeSteps);
        if (step != _hazeStep)
        {
            _hazeStep = step;
            foreach (MeshRenderer r in haze)
            {
                r.color = sky.WithAlpha(r.color.a);
            }
        }
    }

    // The light outlives the scene (a world service): the next scene starts from the usual noon.
    protected override void OnDestroy()
    {
        if (world != null)
        {
            SceneLight.Of(world).Reset();
        }
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// The light of the scene this frame: the sun's direction and colour, the sky's fill, and how far
/// into the night it is. The game sets it; the renderer and anything that casts or lights by it read it.
/// </summary>
public sealed class SceneLight
{
    /// <summary>The direction the sunlight travels (pointing down into the ground), unit length.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.3f));

    public Color sunColor = Color.white;

    /// <summary>The light every surface gets from the sky, whatever it faces.</summary>
    public Color ambient = Color.white;

    /// <summary>0 in full day, 1 in deep night: windows, lamps and ride lights show by it.</summary>
    public float night;

    /// <summary>
    /// Whether shapes cast shadows on the ground plane (y = 0) along the sun: set by scenes whose
    /// ground lies there, off where things float (the island chooser).
    /// </summary>
    public bool castShadows;

    /// <summary>Back to the defaults: today's fixed sun and no cast shadows.</summary>
    public void Reset()
    {
        var d = new SceneLight();
        sunDirection = d.sunDirection;
        sunColor = d.sunColor;
        ambient = d.ambient;
        night = d.night;
        castShadows = d.castShadows;
    }

    public static SceneLight Of(World world) => world.Service<SceneLight>();
}

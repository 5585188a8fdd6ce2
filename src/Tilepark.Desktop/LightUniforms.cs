using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>The sun's colour, the sky's fill and the night of a <see cref="SceneLight"/>, as one lit shader's uniforms.</summary>
internal sealed unsafe class LightUniforms
{
    private readonly Shader _shader;
    private readonly int _sunColorLoc, _ambientLoc, _nightLoc;
    private Vector3 _sunColor = Vector3.One, _ambient = Vector3.One;
    private float _night;

    public LightUniforms(Shader shader)
    {
        _shader = shader;
        _sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        _ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        _nightLoc = Raylib.GetShaderLocation(shader, "night");
    }

    /// <summary>Takes the light's values; with <paramref name="upload"/> they go to the shader at once, else at <see cref="Apply"/>.</summary>
    public void Set(SceneLight light, bool upload)
    {
        _sunColor = new Vector3(light.sunColor.r, light.sunColor.g, light.sunColor.b);
        _ambient = new Vector3(light.ambient.r, light.ambient.g, light.ambient.b);
        _night = Math.Clamp(light.night, 0f, 1f);
        if (upload)
        {
            Vector3 sun = _sunColor, ambient = _ambient;
            float night = _night;
            Raylib.SetShaderValue(_shader, _nightLoc, &night, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _sunColorLoc, &sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambientLoc, &ambient, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Sets the values taken last, while the shader is the one enabled.</summary>
    public void Apply()
    {
        Vector3 sun = _sunColor, ambient = _ambient;
        float night = _night;
        Rlgl.SetUniform(_nightLoc, &night, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_sunColorLoc, &sun, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientLoc, &ambient, (int)ShaderUniformDataType.Vec3, 1);
    }
}

using Raylib_cs;
using Vanebow.Engine.Rendering;
using EngineColor = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// One lit scene shader in a material of its own, with the uniforms the scene sets per frame (sun, ambient,
/// fog, eye) and per draw (tint, emissive, lighting and fog flags, texture). Needs an open window.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>Where the sun shines from when the scene has no light.</summary>
    internal static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.65f));

    private Material _material;
    private readonly RlTexture _white;
    private readonly int _locTint, _locUvScale, _locEmissive, _locSunDir, _locSunColor, _locAmbientSky, _locAmbientGround;
    private readonly int _locViewPos, _locFogColor, _locFogRange, _locFogAmount, _locUnlit;
    private bool _disposed;

    public SceneShader(string vertexSource, string fragmentSource)
    {
        var shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("a scene shader did not compile");
        _locTint = RL.GetShaderLocation(shader, "tint");
        _locUvScale = RL.GetShaderLocation(shader, "uvScale");
        _locEmissive = RL.GetShaderLocation(shader, "emissive");
        _locSunDir = RL.GetShaderLocation(shader, "sunDir");
        _locSunColor = RL.GetShaderLocation(shader, "sunColor");
        _locAmbientSky = RL.GetShaderLocation(shader, "ambientSky");
        _locAmbientGround = RL.GetShaderLocation(shader, "ambientGround");
        _locViewPos = RL.GetShaderLocation(shader, "viewPos");
        _locFogColor = RL.GetShaderLocation(shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(shader, "fogRange");
        _locFogAmount = RL.GetShaderLocation(shader, "fogAmount");
        _locUnlit = RL.GetShaderLocation(shader, "unlit");
        // The material owns the shader from here on: unloading the material unloads it.
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
        unsafe { _white = _material.Maps[0].Texture; }
    }

    public Material Material => _material;

    /// <summary>The plain white texture untextured looks draw with.</summary>
    public RlTexture White => _white;

    public int Location(string uniform) => RL.GetShaderLocation(_material.Shader, uniform);

    public void SetVector2(int location, Vector2 value) => RL.SetShaderValue(_material.Shader, location, value, ShaderUniformDataType.Vec2);

    /// <summary>Sun, ambient light, fog and the eye for this frame.</summary>
    public void SetFrame(Vector3 eye)
    {
        var shader = _material.Shader;
        var light = Light.main;
        var sunDir = light is not null ? light.direction : DefaultSunDirection;
        var sun = light is not null ? light.color * light.intensity : new EngineColor(0.9f, 0.86f, 0.8f);
        RL.SetShaderValue(shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locSunColor, Rgb(sun), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locAmbientSky, Rgb(RenderSettings.ambientLight), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locAmbientGround, Rgb(RenderSettings.ambientGroundColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locFogColor, Rgb(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locFogRange, new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets the per-draw uniforms and the texture for one look.</summary>
    public void ApplyLook(EngineColor tint, EngineColor emissive, bool unlit, bool receiveFog, RlTexture texture, Vector2 uvScale)
    {
        var shader = _material.Shader;
        RL.SetShaderValue(shader, _locTint, new Vector4(tint.r, tint.g, tint.b, tint.a), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _locEmissive, Rgb(emissive), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, _locFogAmount, RenderSettings.fog && receiveFog ? 1f : 0f, ShaderUniformDataType.Float);
        SetTexture(texture);
        RL.SetShaderValue(shader, _locUvScale, uvScale, ShaderUniformDataType.Vec2);
    }

    private unsafe void SetTexture(RlTexture tex) => _material.Maps[0].Texture = tex;

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The default texture in the material belongs to raylib; put it back before the material goes.
        SetTexture(_white);
        RL.UnloadMaterial(_material);
        _material = default;
    }
}

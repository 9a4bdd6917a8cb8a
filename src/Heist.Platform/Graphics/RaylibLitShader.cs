/*
 * Compiles the lit program once and feeds its uniforms at two rates. SetView uploads light, eye
 * and fog as a view begins and discards the remembered look. SetLook then runs before each mesh or
 * batch draw, uploading tiling and the unlit switch only where they differ from the last upload.
 * Construction needs a live OpenGL context, so the backend does it on the first frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Heist.Platform.Graphics;

/// <summary>
/// The compiled lit surface program with its uniform locations, and the look last set on it (so that draws of
/// the same look set nothing).
/// </summary>
internal sealed unsafe class RaylibLitShader
{
    private readonly int _lightDir, _lightColor, _sky, _ground, _viewPos, _fog, _fogDensity, _unlit, _tiling;
    private Vector2 _lastTiling;
    private float _lastUnlit;

    public RaylibLitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _sky = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _ground = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fog = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
    }

    public Shader Shader { get; }

    /// <summary>The view's light, eye and fog, in the mirrored space the backend draws in.</summary>
    public void SetView(in RenderView view, Vector3 eye, float fogDensity)
    {
        // The vertex shader takes a dot product with this direction as it comes, so it must have
        // unit length; the flip matches the mirrored normals. The eye arrives already flipped.
        Set(_lightDir, RaylibRenderBackend.Flip(Vector3.Normalize(view.LightDirection)));
        Set(_lightColor, view.LightColor);
        Set(_sky, view.SkyAmbient);
        Set(_ground, view.GroundAmbient);
        Set(_viewPos, eye);
        Set(_fog, view.Background);
        Raylib.SetShaderValue(Shader, _fogDensity, &fogDensity, ShaderUniformDataType.Float);
        _lastTiling = new Vector2(-1f);
        // SetLook sends only 0 or 1, so -1 matches neither and the view's first draw uploads the
        // switch again.
        _lastUnlit = -1f;
    }

    public void SetLook(Vector2 tiling, bool unlit)
    {
        if (tiling != _lastTiling)
        {
            _lastTiling = tiling;
            Raylib.SetShaderValue(Shader, _tiling, &tiling, ShaderUniformDataType.Vec2);
        }
        // At 1 the vertex shader's mix replaces the computed light with white; fog still applies.
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
        }
    }

    public void Unload() => Raylib.UnloadShader(Shader);

    private void Set(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Alpha is dropped, as the shader declares these colours as vec3.
    /// </summary>
    private void Set(int location, Core.Color c) => Set(location, new Vector3(c.R, c.G, c.B));
}

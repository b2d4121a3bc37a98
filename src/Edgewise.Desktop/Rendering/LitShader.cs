/*
 * Compiles the lit and depth programs, wraps each in a raylib material and draws meshes instanced
 * through them. A lit pass starts with SetLight, which writes the frame's values into the lit
 * program; SetMaterial then sets what differs between draws, and Draw issues them. Those values
 * stay in the program until overwritten, so the order of calls decides what a draw looks like.
 * DrawDepth uses the other material and reads none of that state.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMaterial = Edgewise.Engine.Rendering.Material;
using SceneLighting = Edgewise.Engine.Rendering.SceneLighting;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// The world's two programs (lit colour and shadow depth, see <see cref="ShaderSources"/>) with their uniforms:
/// the light, fog and shadow settings of a frame, a material's colour and flash, and the instanced draw both use.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private Shader _lit;
    private Shader _depth;
    /// <summary>
    /// The materials hold copies of the Shader structs, but Locs inside them is a pointer, so a
    /// location written through _lit is also seen by draws that use _litMaterial.
    /// </summary>
    private Material _litMaterial;
    private Material _depthMaterial;
    private readonly Locations _loc;

    /// <summary>
    /// Needs a live OpenGL context, because both programs are compiled here; a failed compile
    /// throws out of the constructor.
    /// </summary>
    public LitShader()
    {
        _lit = Load(ShaderSources.LitVertex, ShaderSources.LitFragment, "lit");
        _depth = Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "shadow depth");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _loc = new Locations(_lit);
    }

    /// <summary>
    /// Looks up the lit program's uniforms once by name, so a draw costs no string lookups. The
    /// names must match the shader source: raylib gives -1 for one it cannot find, and setting that
    /// location changes nothing.
    /// </summary>
    private sealed class Locations(Shader s)
    {
        public readonly int LightDirection = Raylib.GetShaderLocation(s, "lightDirection");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambientColor");
        public readonly int Rim = Raylib.GetShaderLocation(s, "rimColor");
        public readonly int Edge = Raylib.GetShaderLocation(s, "edgeColor");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int Flash = Raylib.GetShaderLocation(s, "flash");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int LightVp = Raylib.GetShaderLocation(s, "lightVP");
    }

    /// <summary>The frame's light, fog and eye; with a <paramref name="shadow"/> map, its texture and light frustum too.</summary>
    public void SetLight(Camera camera, SceneLighting l, ShadowMap? shadow, Matrix4x4 lightVp)
    {
        SetVec3(_loc.LightDirection, Vector3.Normalize(l.LightDirection));
        SetVec3(_loc.LightColor, new Vector3(l.LightColor.R, l.LightColor.G, l.LightColor.B));
        SetVec3(_loc.Ambient, new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B));
        Raylib.SetShaderValue(_lit, _loc.Rim, l.RimColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _loc.Edge, l.EdgeColor.ToVector4(), ShaderUniformDataType.Vec4);
        SetVec3(_loc.FogColor, new Vector3(l.SkyHorizon.R, l.SkyHorizon.G, l.SkyHorizon.B));
        // Keeps the fog's end at least 0.01 past its start, so the range has a positive width:
        // start 20 with end 15 is sent as 20 and 20.01.
        Raylib.SetShaderValue(_lit, _loc.FogRange, new Vector2(l.FogStart, MathF.Max(l.FogStart + 0.01f, l.FogEnd)), ShaderUniformDataType.Vec2);
        SetVec3(_loc.ViewPosition, camera.Transform.Position);
        Raylib.SetShaderValue(_lit, _loc.ShadowStrength, Math.Clamp(l.ShadowStrength, 0f, 1f), ShaderUniformDataType.Float);
        // With no map the shadow uniforms below keep their earlier values, and this switch alone
        // tells the program so.
        Raylib.SetShaderValue(_lit, _loc.ShadowsOn, shadow is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (shadow is not null)
        {
            // Transposed from System.Numerics' row-vector layout into the column-major form raylib
            // expects.
            Raylib.SetShaderValueMatrix(_lit, _loc.LightVp, Matrix4x4.Transpose(lightVp));
            Raylib.SetShaderValue(_lit, _loc.ShadowTexel, 1f / shadow.Size, ShaderUniformDataType.Float);
            // Slot 1 keeps the depth texture bound beside the (white) albedo map of slot 0.
            _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadow.DepthTexture;
            var slot = 1;
            Raylib.SetShaderValue(_lit, _loc.ShadowMap, slot, ShaderUniformDataType.Int);
            // When drawing, raylib binds each material map to the slot of its index and writes
            // that slot to the matching location. Pointing the metalness entry at shadowMap makes
            // it feed this sampler.
            _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = _loc.ShadowMap;
        }
    }

    /// <summary>Draws without the shadow map from here on (a camera whose corner of the world the map does not cover).</summary>
    public void ShadowsOff() => Raylib.SetShaderValue(_lit, _loc.ShadowsOn, 0f, ShaderUniformDataType.Float);

    /// <summary>
    /// Call before the draws it applies to. The colour waits in the material until raylib sends it
    /// with the draw, while flash and unlit go into the program at once.
    /// </summary>
    public void SetMaterial(EngineMaterial m, float flash)
    {
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(m.Color);
        Raylib.SetShaderValue(_lit, _loc.Flash, flash, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _loc.Unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>One lit draw of <paramref name="mesh"/> at every transform (raylib's column-major form).</summary>
    public void Draw(Mesh mesh, List<Matrix4x4> transforms) => DrawInstanced(mesh, _litMaterial, CollectionsMarshal.AsSpan(transforms));

    public void Draw(Mesh mesh, ReadOnlySpan<Matrix4x4> transforms) => DrawInstanced(mesh, _litMaterial, transforms);

    /// <summary>One depth-only draw into the shadow map.</summary>
    public void DrawDepth(Mesh mesh, List<Matrix4x4> transforms) => DrawInstanced(mesh, _depthMaterial, CollectionsMarshal.AsSpan(transforms));

    public void DrawDepth(Mesh mesh, ReadOnlySpan<Matrix4x4> transforms) => DrawInstanced(mesh, _depthMaterial, transforms);

    private static void DrawInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        // Pins the transforms while raylib reads them through a raw pointer; the span's length is
        // the instance count.
        fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(mesh, material, p, transforms.Length);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);

    private static Shader Load(string vs, string fs, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The {what} shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }
        // Instanced drawing feeds the per-object matrix through this attribute.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>
    /// Both materials carry the handles of these programs, so they are cleared too and none keeps a
    /// deleted one.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        _lit = default;
        _depth = default;
        _litMaterial = default;
        _depthMaterial = default;
    }
}

using System.Numerics;
using Raylib_cs;
using SceneLighting = Edgewise.Engine.Rendering.SceneLighting;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// The shadow map's pass: the light's orthographic view of the ground the camera looks at, into which every
/// caster of the frame's queue is drawn depth-only before the world is lit with it.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    private ShadowPass(ShadowMap map) => Map = map;

    public ShadowMap Map { get; }

    /// <summary>The pass, or null when the driver cannot make the map's frame buffer.</summary>
    public static ShadowPass? TryCreate(int size) => ShadowMap.TryCreate(size) is { } map ? new ShadowPass(map) : null;

    /// <summary>Draws the queue's casters into the map; returns the light's view-projection and the calls it took.</summary>
    public (Matrix4x4 LightVp, int Calls) Draw(Camera camera, SceneLighting lighting, RenderQueue queue, LitShader shader)
    {
        var lightVp = LightViewProjection(camera, lighting, Map.Size);
        Map.Begin();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightVp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var calls = queue.DrawCasters(shader);
        Map.End();
        return (lightVp, calls);
    }

    /// <summary>An orthographic light frustum around where the camera looks at the ground, snapped to texels so shadows do not shimmer.</summary>
    internal static Matrix4x4 LightViewProjection(Camera camera, SceneLighting lighting, int mapSize)
    {
        var dir = Vector3.Normalize(lighting.LightDirection);
        var eye = camera.Transform.Position;
        var look = camera.ViewDirection;
        var centre = look.Y < -0.05f ? eye + look * MathF.Min(-eye.Y / look.Y, 30f) : eye + look * 10f;
        centre.Y = 0f;
        var range = MathF.Max(2f, lighting.ShadowRange);
        var up = MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(-dir * 50f, Vector3.Zero, up);
        var texel = range * 2f / mapSize;
        var c = Vector3.Transform(centre, lightView);
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        var proj = Matrix4x4.CreateOrthographicOffCenter(c.X - range, c.X + range, c.Y - range, c.Y + range, 1f, 120f);
        return lightView * proj;
    }

    public void Dispose() => Map.Dispose();
}

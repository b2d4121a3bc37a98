using System.Numerics;
using Raylib_cs;
using SceneLighting = Edgewise.Engine.Rendering.SceneLighting;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Shadows for renderers that cannot afford a shadow map: a soft dark disc on the ground under each object that
/// casts, as wide as its footprint and fading as it rises, all drawn in one call.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private readonly List<(Vector3 At, float Radius, float Alpha)> _blobs = new();
    private Texture2D _texture;

    public BlobShadows()
    {
        var blob = Raylib.GenImageGradientRadial(64, 64, 0.4f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Clear() => _blobs.Clear();

    /// <summary>A blob as wide as the object's footprint, fading as the object rises off the ground (y = 0).</summary>
    public void Add(Matrix4x4 m, Engine.Rendering.Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        var centre = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        var ex = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z;
        var ez = MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
        var ey = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
        var bottom = centre.Y - ey;
        // Floors and walls (wide, flat, at or below the ground) cast no blob of their own.
        if (bottom < -0.05f || ex > 6f || ez > 6f) return;
        var alpha = Math.Clamp(1f - bottom / 3f, 0f, 1f);
        if (alpha <= 0.01f) return;
        _blobs.Add((new Vector3(centre.X, 0.015f, centre.Z), MathF.Max(ex, ez) * 1.25f, alpha));
    }

    /// <summary>Draws this frame's blobs (inside the 3D mode); returns the draw calls it took.</summary>
    public int Draw(SceneLighting lighting)
    {
        if (_blobs.Count == 0) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var strength = Math.Clamp(lighting.ShadowStrength * 1.5f, 0f, 0.9f);
        foreach (var (at, radius, alpha) in _blobs)
        {
            Rlgl.Color4ub(255, 255, 255, (byte)(255 * alpha * strength));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(at.X - radius, at.Y, at.Z - radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(at.X - radius, at.Y, at.Z + radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(at.X + radius, at.Y, at.Z + radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(at.X + radius, at.Y, at.Z - radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return 1;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}

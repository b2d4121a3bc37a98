using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// The matrices the renderer draws with, built from the engine's camera. They use OpenGL's depth range
/// (−1 to 1) but the same frustum as the engine's own conversions, so a world point lands on the pixel
/// that <see cref="Camera.WorldToScreenPoint"/> names.
/// </summary>
internal static class Projection
{
    /// <summary>A perspective projection for row vectors (System.Numerics order) with OpenGL clip depth.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 ViewProjection(Camera camera) =>
        camera.ViewMatrix * Perspective(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);

    /// <summary>
    /// Where a world point is drawn, in window pixels from the top left (raylib's convention), or null
    /// when it is behind the camera.
    /// </summary>
    public static Vector2? WorldToWindow(Camera camera, Vector3 world, int windowWidth, int windowHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(camera));
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * windowWidth, (0.5f - ndc.Y * 0.5f) * windowHeight);
    }
}

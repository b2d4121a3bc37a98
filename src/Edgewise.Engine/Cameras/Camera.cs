using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Cameras;

/// <summary>
/// A perspective camera. With no rotation it looks along world −Z with +Y up, so world +X is screen right.
/// Converts between screen pixels (origin bottom left), viewport units (0 to 1) and world points.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The part of the screen the camera draws into, in viewport units.</summary>
    public RectF Viewport { get; set; } = RectF.Unit;

    public int ScreenWidth => Host.Screen.Width;

    public int ScreenHeight => Host.Screen.Height;

    public float PixelWidth => ScreenWidth * Viewport.Width;

    public float PixelHeight => ScreenHeight * Viewport.Height;

    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>The direction the camera looks in, in world space.</summary>
    public Vector3 ViewDirection => Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateLookAt(pos, pos + Vector3.Transform(-Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to screen pixels; Z is the depth along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(ViewportToScreen(new Vector2(v.X, v.Y)), v.Z);
    }

    /// <summary>World point to viewport units; Z is the depth along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-7f) return new Vector3(0.5f, 0.5f, depth);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, depth);
    }

    /// <summary>Screen pixels plus a depth (Z, along the view direction) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(vp, screen.Z));
    }

    /// <summary>Viewport units plus a depth (Z, along the view direction) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewportDirection(new Vector2(viewport.X, viewport.Y));
        // dir is scaled so that its component along the view direction is 1.
        return Transform.Position + dir * viewport.Z;
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(
        (screen.X - Viewport.X * ScreenWidth) / MathF.Max(1f, PixelWidth),
        (screen.Y - Viewport.Y * ScreenHeight) / MathF.Max(1f, PixelHeight));

    public Vector2 ViewportToScreen(Vector2 viewport) => new(
        Viewport.X * ScreenWidth + viewport.X * PixelWidth,
        Viewport.Y * ScreenHeight + viewport.Y * PixelHeight);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = ViewportDirection(ScreenToViewportPoint(screen));
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    public Ray ViewportPointToRay(Vector2 viewport) =>
        new(Transform.Position, Vector3.Normalize(ViewportDirection(viewport)));

    private Vector3 ViewportDirection(Vector2 viewport)
    {
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var x = (viewport.X * 2f - 1f) * tanHalf * Aspect;
        var y = (viewport.Y * 2f - 1f) * tanHalf;
        var rot = Transform.Rotation;
        return Vector3.Transform(new Vector3(x, y, -1f), rot);
    }

    internal override void RegisterWith(SceneRegistry registry) => registry.Add(this);

    /// <summary>The first enabled camera tagged <see cref="MainCameraTag"/>, the active scene's before the persistent scene's.</summary>
    public static Camera? FindMain(GameHost host) =>
        FindMainIn(host.Scenes.ActiveScene) ?? FindMainIn(host.Scenes.PersistentScene);

    private static Camera? FindMainIn(Scene.Scene scene)
    {
        foreach (var cam in scene.Registry.Of<Camera>())
        {
            if (cam.GameObject.Tag == MainCameraTag && cam.GameObject.ActiveInHierarchy) return cam;
        }
        return null;
    }
}

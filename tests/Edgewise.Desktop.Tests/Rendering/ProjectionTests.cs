/*
 * Holds the renderer's projection against the engine camera's own conversions, so that what is
 * drawn and what input hits agree. A camera is set up in a headless host with a given screen size,
 * and world points are sent through Projection.WorldToWindow. Window pixels count rows from the
 * top and game pixels from the bottom, so WindowCoordinates converts between them before any
 * comparison. The last test checks the depth range of the bare matrix, with no camera.
 */
using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>The renderer's matrices must put a world point on the pixel the engine's camera conversions name.</summary>
public sealed class ProjectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host
    /// and a single main camera.
    /// </summary>
    private readonly HeadlessHost _headless = new();

    private Camera MakeCamera(int width, int height, float fov, Vector3 position, Vector3 eulerDegrees)
    {
        // The camera's conversions take no size argument, so the host's screen must match the
        // width and height later given to Projection.
        _headless.Host.Screen.Width = width;
        _headless.Host.Screen.Height = height;
        var go = GameObject.Create(_headless.Host, "Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEulerDegrees(eulerDegrees);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// In order: width, height, field of view, pitch and yaw. The sizes cover portrait, landscape
    /// and an odd-sized window, where a swapped or rounded aspect ratio would show.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Views => new()
    {
        { 540, 960, 52f, -14f, 0f },
        { 1080, 1920, 60f, 0f, 0f },
        { 1200, 700, 40f, -25f, 10f },
        { 333, 901, 75f, 5f, -30f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_drawn_point_lands_where_the_engine_camera_says(int width, int height, float fov, float pitch, float yaw)
    {
        var cam = MakeCamera(width, height, fov, new Vector3(1f, 4f, 11f), new Vector3(pitch, yaw, 0f));
        Vector3[] points = [new(0, 0, 0), new(-2.5f, 1.2f, -3f), new(3f, 0.5f, 2f), new(0.7f, 2.2f, -8f)];
        foreach (var world in points)
        {
            var drawn = Projection.WorldToWindow(cam, world, width, height);
            Assert.NotNull(drawn);
            // The drawn pixel counts from the top, so it is flipped before it is set against the
            // engine's point.
            var game = WindowCoordinates.ToGame(drawn.Value, height);
            var expected = cam.WorldToScreenPoint(world);
            // A twentieth of a pixel leaves room for float rounding along two different routes,
            // but not for an offset of half a pixel.
            Assert.InRange(Vector2.Distance(game, new Vector2(expected.X, expected.Y)), 0f, 0.05f);

            // And back: the pixel the point is drawn on, at its depth, is the point again.
            var back = cam.ScreenToWorldPoint(new Vector3(game, expected.Z));
            Assert.InRange(Vector3.Distance(back, world), 0f, 1e-3f);
        }
    }

    [Fact]
    public void Window_rows_grow_downwards_and_game_rows_upwards()
    {
        // With no rotation the camera looks along -Z, so from z = 10 the points at z = 0 are in
        // front of it.
        var cam = MakeCamera(540, 960, 60f, new Vector3(0, 0, 10), Vector3.Zero);
        var above = Projection.WorldToWindow(cam, new Vector3(0, 2, 0), 540, 960)!.Value;
        var below = Projection.WorldToWindow(cam, new Vector3(0, -2, 0), 540, 960)!.Value;
        var right = Projection.WorldToWindow(cam, new Vector3(2, 0, 0), 540, 960)!.Value;
        Assert.True(above.Y < below.Y, "a higher point is nearer the window's top row");
        // 270 is the middle of a window 540 wide.
        Assert.True(right.X > 270f, "world +X is screen right");
        Assert.True(WindowCoordinates.ToGame(above, 960).Y > WindowCoordinates.ToGame(below, 960).Y);
        // The flip is height minus row, with no extra 1: row 960 becomes 0, and row 7 becomes 953
        // and then 7 again.
        Assert.Equal(new Vector2(12, 0), WindowCoordinates.ToGame(new Vector2(12, 960), 960));
        Assert.Equal(new Vector2(3, 7), WindowCoordinates.ToWindow(WindowCoordinates.ToGame(new Vector2(3, 7), 960), 960));
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_drawn()
    {
        var cam = MakeCamera(540, 960, 60f, new Vector3(0, 0, 10), Vector3.Zero);
        // The point at z = 12 is 2 units behind a camera that stands at z = 10 and looks along -Z.
        Assert.Null(Projection.WorldToWindow(cam, new Vector3(0, 0, 12), 540, 960));
    }

    [Fact]
    public void The_depth_range_is_openGL_minus_one_to_one_between_the_clip_planes()
    {
        // The aspect ratio 0.5625 is 540 / 960.
        var p = Projection.Perspective(60f, 0.5625f, 0.3f, 1000f);
        static float Ndc(Matrix4x4 m, float z)
        {
            // A visible point has negative z in view space, hence the minus sign.
            // Vector4.Transform takes the point as a row vector, and dividing by W gives the
            // normalised depth.
            var c = Vector4.Transform(new Vector4(0, 0, -z, 1), m);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(p, 0.3f), 4);
        // Three decimals are asked for here and four at the near plane.
        Assert.Equal(1f, Ndc(p, 1000f), 3);
    }

    public void Dispose() => _headless.Dispose();
}

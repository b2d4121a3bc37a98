using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.ShowHost;

/// <summary>
/// The measuring scene: a grid of lit, shadow-casting objects that turn every frame (so nothing can be
/// cached), drawn with a handful of shared meshes and materials as a real stage would be.
/// </summary>
internal static class BenchScene
{
    public const string Name = "BenchScene";
    public const int DefaultObjects = 300;

    public static void Build(Scene scene, int objects)
    {
        ShowScene.AddCameraRig(scene, new Vector3(0f, 9f, 22f), -22f, 55f);
        scene.CreateObject("Lighting").AddComponent<SceneLighting>().ShadowRange = 22f;
        ShowScene.Place(scene, "Floor", ShowMeshes.Box(new Vector3(60f, 1f, 40f)), new Material("Ground", ShowScene.Grass), new Vector3(0, -0.5f, 0));
        Mesh[] meshes = [ShowMeshes.Box(Vector3.One), ShowMeshes.Sphere(0.5f), ShowMeshes.Cylinder(0.4f, 1f)];
        Material[] materials =
        [
            new("A", Color.FromHex("#ff5a4e")), new("B", Color.FromHex("#4d9de0")), new("C", Color.FromHex("#ffd23f")),
            new("D", Color.FromHex("#3bceac")), new("E", Color.FromHex("#d9a066")), new("F", Color.FromHex("#f4f6fb")),
        ];
        var side = (int)MathF.Ceiling(MathF.Sqrt(objects));
        for (var i = 0; i < objects; i++)
        {
            var x = (i % side - side / 2f) * 1.3f;
            var z = (i / side - side / 2f) * 1.3f;
            var go = ShowScene.Place(scene, "Item", meshes[i % meshes.Length], materials[i % materials.Length], new Vector3(x, 0.5f, z), i * 17f, 0.8f);
            go.AddComponent<Spinner>().Speed = 30f + i % 7 * 10f;
        }
    }

    private sealed class Spinner : Component, IFrameUpdate
    {
        public float Speed { get; set; }

        public void Update() => Transform.LocalRotation *= MathUtil.FromEulerDegrees(0f, Speed * Time.DeltaTime, 0f);
    }
}

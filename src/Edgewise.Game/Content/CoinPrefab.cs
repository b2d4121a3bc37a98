using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;

namespace Edgewise.Game.Content;

/// <summary>A gold coin: a spinning disc with a rim, thrown by physics, homing on the hero.</summary>
public static class CoinPrefab
{
    public const float Radius = 0.45f;

    private static readonly Material _gold = new("Coin", Palette.Gold);

    public static readonly ObjectTemplate Template = new("Coin", host =>
    {
        var go = GameObject.Create(host, "Coin");
        go.Layer = Layers.Coin;
        go.AddComponent<BoxCollider>().Size = new Vector3(Radius * 2f, 0.16f, Radius * 2f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 3f;
        go.AddComponent<Coin>();
        var face = GameObject.Create(host, "Face", go.Transform);
        // Stand the disc up so it shows its face to the camera while it spins about the world's up.
        face.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        var r = face.AddComponent<MeshRenderer>();
        r.Mesh = GameMeshes.Cylinder(Radius, 0.14f, 12);
        r.Material = _gold;
        face.AddComponent<Spinner>().degreesPerSecond = 360f;
        return go;
    });
}

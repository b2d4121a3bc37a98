/*
 * Works out which weapon a sponsor break should show and builds its small stage in the host it is
 * given. SpotWeapon does only index arithmetic and touches no scene; Build takes a weapon index
 * and creates lighting, camera, stand, weapon, coins and melons. Build returns nothing and keeps
 * no references: the movement comes from the Spinner components and one looping tween it leaves on
 * the objects.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Game.Content;

/// <summary>
/// The little stage of a sponsor break: a weapon of the game turning in a spotlight, with coins circling it and
/// two melons waiting to be cut. Built on a host of its own, so the paused game underneath is left alone.
/// </summary>
public static class SponsorSpotBuilder
{
    public const string SceneName = "SponsorSpot";

    public static readonly Color SkyTop = Color.FromHex("#2b1d5c");
    public static readonly Color SkyHorizon = Color.FromHex("#ff8fb1");

    /// <summary>
    /// The weapon the spot shows: the weapon on offer when the video is for a new weapon, otherwise the one after
    /// the hero's current weapon, as a taste of what comes.
    /// </summary>
    public static int SpotWeapon(int currentWeapon, string rewardScene, int offeredWeapon)
    {
        var count = HeroWeapons.All.Length;
        // An offer outside the weapon list is not an error: it falls through to the next-weapon
        // rule below.
        if (rewardScene == Constants.NewWeaponScene && offeredWeapon >= 0 && offeredWeapon < count) return offeredWeapon;
        // Adding count before the last remainder keeps the result in range for negative input too,
        // because % keeps the sign in C#. With 5 weapons, 4 wraps to 0 and -1 also gives 0. The
        // list must not be empty, or % throws.
        return ((currentWeapon % count) + count + 1) % count;
    }

    public static void Build(GameHost host, int weaponIndex)
    {
        ArgumentNullException.ThrowIfNull(host);
        var lighting = GameObject.Create(host, "Lighting").AddComponent<SceneLighting>();
        lighting.SkyTop = SkyTop;
        lighting.SkyHorizon = SkyHorizon;
        lighting.Ambient = Color.FromHex("#d8c8ff");

        var camera = GameObject.Create(host, "Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 3.3f, 11.5f);
        camera.Transform.Rotation = MathUtil.FromEulerDegrees(-6f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;

        var stand = GameObject.Create(host, "Stand");
        var sr = stand.AddComponent<MeshRenderer>();
        sr.Mesh = GameMeshes.Cylinder(1.7f, 0.4f, 24);
        sr.Material = new Material("Stand", Color.FromHex("#5b3fa8"));
        var rim = GameObject.Create(host, "StandRim");
        // Wider than the stand and set slightly lower, so it shows as a gold border instead of
        // being hidden inside it.
        rim.Transform.Position = new Vector3(0f, -0.12f, 0f);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = GameMeshes.Cylinder(1.95f, 0.3f, 24);
        rr.Material = new Material("StandRim", Palette.Gold);

        var weapons = HeroWeapons.All;
        var blade = GameObject.Create(host, "SpotWeapon");
        blade.Transform.Position = new Vector3(0f, 0.9f, 0f);
        blade.Transform.LocalScale = new Vector3(1.3f);
        var br = blade.AddComponent<MeshRenderer>();
        // An index out of range shows the first or last weapon instead of throwing.
        br.Mesh = weapons[Math.Clamp(weaponIndex, 0, weapons.Length - 1)];
        br.Material = new Material("Weapon", Color.White);
        blade.AddComponent<Spinner>().degreesPerSecond = 120f;
        // Bobs between the 0.9 set above and 1.25, taking 0.8 seconds each way.
        blade.Transform.TweenPositionY(blade, 1.25f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var ring = GameObject.Create(host, "CoinRing");
        ring.Transform.Position = new Vector3(0f, 3.1f, 0f);
        // The coins are children of the ring, so this carries them round, against the weapon's
        // turn.
        ring.AddComponent<Spinner>().degreesPerSecond = -60f;
        var coinMaterial = new Material("Coin", Palette.Gold);
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.Tau / 6f;
            var coin = GameObject.Create(host, "Coin" + i, ring.Transform);
            // The doubled angle gives two waves of height per lap: coins 0 to 5 sit at about 0,
            // 0.3, -0.3, 0, 0.3 and -0.3.
            coin.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 2.3f, MathF.Sin(angle * 2f) * 0.35f, MathF.Sin(angle) * 2.3f);
            coin.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
            var cr = coin.AddComponent<MeshRenderer>();
            cr.Mesh = GameMeshes.Cylinder(0.3f, 0.08f, 16);
            cr.Material = coinMaterial;
            coin.AddComponent<Spinner>().degreesPerSecond = 240f;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var melon = GameObject.Create(host, side < 0 ? "MelonLeft" : "MelonRight");
            var mesh = PropMeshes.Melon(0.55f);
            melon.Transform.Position = new Vector3(side * 2.7f, -0.2f, 1.6f);
            var mr = melon.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.Material = new Material("Melon", Color.White);
        }
    }
}

using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Slicing;
using Edgewise.Game.Combat;
using Edgewise.Game.Services;

namespace Edgewise.Game.Content;

/// <summary>
/// Once per process, as the game scene loads: cuts a throwaway prop far below the ground and out of every
/// view through each step of the knife's cut (pieces, colliders, bodies), lets the physics take the pieces
/// in for a step, then destroys them and the prop. What the first cut of a fight runs on the main thread
/// (the pieces' making, the prop and pieces entering and leaving the world, their first contacts) is then
/// compiled before the fight, not in the frame of the cut. The slicer's own code is compiled by
/// <see cref="SlicerWarmUp"/>, started on a worker when the scene began to build; this waits for it a little.
/// </summary>
public sealed class SliceWarmUp : Component, IPhysicsStep
{
    /// <summary>Where the throwaway prop is cut: under the ground, below what the camera can see.</summary>
    public static readonly Vector3 Place = new(0f, -60f, 0f);

    private static int _done;
    private readonly List<GameObject> _made = new();
    private int _steps;

    protected override void OnCreate()
    {
        // Runs once the scene's build is over, so that the throwaway objects are made for real.
        if (Interlocked.Exchange(ref _done, 1) != 0)
        {
            DestroySelf();
            return;
        }
        SlicerWarmUp.Start();
        SlicerWarmUp.Wait(TimeSpan.FromSeconds(1));
        var root = Transform;
        var prop = PropFactory.Build(Host, "crate", Place, 0.2f, root);
        var slice = prop.GetComponent<SliceObj>()!;
        var normal = Vector3.Normalize(new Vector3(1f, 0.3f, 0.2f));
        var pieces = PropSlicer.Cut(prop, prop.Transform.Position, normal, slice.crossMat);
        if (pieces is null)
        {
            prop.Destroy();
            DestroySelf();
            return;
        }
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            piece.Transform.SetParent(root, worldPositionStays: true);
            PropSlicer.AddBody(piece, i == 0 ? -normal : normal);
            piece.GetComponent<Rigidbody>()!.UseGravity = false;
            var s = piece.AddComponent<SliceObj>();
            s.crossMat = slice.crossMat;
            s.sliceNum = slice.sliceNum + 1;
            _made.Add(piece);
        }
        prop.Destroy();
        // The knife's own steps, which no throwaway cut can run without shaking the player's phone: its
        // cut is compiled, not called, and its contact handler called with an untagged object it ignores.
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var (type, name) in new[] { (typeof(PlayerKnife), "Slice"), (typeof(UtilTool), nameof(UtilTool.Taptic)) })
        {
            if (type.GetMethod(name, Any) is { } method) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        if (GameObject.Find(Host, "weapon")?.GetComponent<PlayerKnife>() is { } knife)
        {
            var stranger = GameObject.Create(Host, "Warm-up stranger", Place, root);
            knife.OnTriggerEnter(stranger.AddComponent<BoxCollider>());
            stranger.Destroy();
        }
    }

    public void FixedUpdate()
    {
        // The second call comes after a step that held the pieces.
        if (++_steps < 2) return;
        foreach (var piece in _made) piece.Destroy();
        _made.Clear();
        DestroySelf();
    }
}

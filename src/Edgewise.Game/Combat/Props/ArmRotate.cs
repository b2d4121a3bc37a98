using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Combat.Props;

/// <summary>Holds an arm's authored turning values and its own body for the scene's use; it does nothing by itself.</summary>
public sealed class ArmRotate : Component
{
    /// <summary>Its own rigid body, fetched once before the first frame.</summary>
    public Rigidbody? rg;

    public float speed;

    public float angleSpeed;

    public GameObject? target;

    protected override void OnStart() => rg = GetComponent<Rigidbody>();
}

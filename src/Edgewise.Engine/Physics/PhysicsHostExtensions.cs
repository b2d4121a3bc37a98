using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>Turns physics on for a host: every scene it loads from now on gets its own world.</summary>
public static class PhysicsHostExtensions
{
    /// <summary>Gives every non-persistent scene (the one loaded now included) a physics world with these settings.</summary>
    public static GameHost UsePhysics(this GameHost host, PhysicsSettings? settings = null)
    {
        var template = settings ?? new PhysicsSettings();
        host.AddSceneSystem(scene => scene.IsPersistent ? null : new PhysicsWorld(scene, template.Clone()));
        host.AddSceneSystem(scene => scene.IsPersistent ? null : new ColliderClicks(scene));
        return host;
    }

    /// <summary>The physics world of the active scene (null when physics is off).</summary>
    public static PhysicsWorld? Physics(this GameHost host) => PhysicsWorld.Find(host.Scenes.ActiveScene);

    /// <summary>The physics world of the scene this component lives in.</summary>
    public static PhysicsWorld? Physics(this Component component) => PhysicsWorld.Find(component.GameObject.Scene);
}

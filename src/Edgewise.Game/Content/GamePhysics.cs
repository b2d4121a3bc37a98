using Edgewise.Engine.Physics;

namespace Edgewise.Game.Content;

/// <summary>The fight's physics settings: which layers meet.</summary>
public static class GamePhysics
{
    public static PhysicsSettings Settings()
    {
        var settings = new PhysicsSettings
        {
            // Far wider than any level's stages and higher than any throw, well below the floor (and below the throwaway
            // cut of the loading frame, at -60): a body outside is lost.
            WorldBounds = new Bounds(new(-2000f, -200f, -500f), new(2000f, 1000f, 500f)),
        };
        var layers = settings.Layers;
        // The hero hangs at a fixed height while fighting: props and chests must not pinch its limbs against
        // the hips, and the knife point glides through them. Only the blade (a trigger) meets them.
        layers.IgnoreCollision(Layers.Player, Layers.Prop);
        layers.IgnoreCollision(Layers.Player, Layers.Coin);
        layers.IgnoreCollision(Layers.Knife, Layers.Coin);
        layers.IgnoreCollision(Layers.Knife, Layers.Player);
        layers.IgnoreCollision(Layers.Knife, Layers.Wall);
        layers.IgnoreCollision(Layers.Knife, Layers.StageWall);
        layers.IgnoreCollision(Layers.Coin, Layers.Coin);
        // A living enemy that could stand on the chest or lean on a prop would perch out of the knife's reach.
        layers.IgnoreCollision(Layers.Enemy, Layers.Prop);
        // See WallLetGo: a corpse's part caught in a wall is let through it.
        layers.IgnoreCollision(Layers.InWall, Layers.StageWall);
        return settings;
    }
}

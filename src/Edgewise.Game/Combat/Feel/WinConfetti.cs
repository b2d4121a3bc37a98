using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Combat.Feel;

/// <summary>
/// Places the win's two confetti cannons in the bottom corners of what the camera sees, aimed up and inward,
/// for the window's shape at the moment of the win (a tall window and a wide one frame the world differently).
/// </summary>
public static class WinConfetti
{
    /// <summary>How far in front of the camera the cannons stand, in world units.</summary>
    public const float Depth = 14f;

    public static void Place(GameObject root, Camera? camera)
    {
        if (camera is null || root.Transform.ChildCount < 2) return;
        var halfHeight = Depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * camera.Aspect;
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var cannon = root.Transform.GetChild(i);
            cannon.LocalPosition = new Vector3(side * halfWidth * 0.85f, -halfHeight * 0.9f, -Depth);
            cannon.LocalRotation = Quaternion.Identity;
            if (cannon.GameObject.GetComponent<ParticleEffect>() is { } fx)
            {
                fx.Style = fx.Style with { Direction = Vector3.Normalize(new Vector3(-side * halfWidth / halfHeight * 0.35f, 1f, 0f)) };
            }
        }
    }
}

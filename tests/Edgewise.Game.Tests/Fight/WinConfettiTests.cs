/*
 * Plays a won fight and projects each confetti particle through the main camera, so that over 60%
 * of the pieces must land inside the viewport in a tall and in a wide window.
 */
using System.Numerics;
using Edgewise.Engine.Effects;

namespace Edgewise.Game.Tests.Fight;

/// <summary>The win's confetti, as the camera sees it, in a tall and in a wide window.</summary>
public sealed class WinConfettiTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Most_of_the_win_confetti_flies_where_the_camera_sees_it(int width, int height)
    {
        using var scene = new FightScene();
        scene.Host.Screen.Width = width;
        scene.Host.Screen.Height = height;
        scene.StepSeconds(0.6f);
        scene.Game.gamePass = true;
        scene.StepSeconds(1.5f);
        var camera = scene.Host.MainCamera!;
        var effects = scene.Game.passPsRoot.GetComponentsInChildren<ParticleEffect>();
        // Pinned first, because the loop below would pass on an empty list.
        Assert.Equal(2, effects.Count);
        foreach (var fx in effects)
        {
            Assert.True(fx.ParticleCount > 20, $"{fx.GameObject.Name} is playing");
            var seen = 0;
            foreach (var p in fx.Particles)
            {
                var v = camera.WorldToViewportPoint(p.Position);
                // Viewport X and Y run from 0 to 1 across the window. Depth is tested as well,
                // since a point behind the camera can project into that range too.
                if (v.Z > camera.NearClip && v.X is > 0f and < 1f && v.Y is > 0f and < 1f) seen++;
            }
            Assert.True(seen > fx.ParticleCount * 0.6f, $"{fx.GameObject.Name}: {seen} of {fx.ParticleCount} pieces in view");
        }
    }
}

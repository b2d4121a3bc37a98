/*
 * Spawns twenty coins far to the hero's right and tracks them by the world's body count: one body
 * each after a step, none once they home in, then destroyed and added to coinNum.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Game.Content;

namespace Edgewise.Game.Tests.Fight;

public sealed class CoinHomingTests
{
    [Fact]
    public void Homing_coins_leave_the_physics_world_and_are_still_collected()
    {
        using var scene = new FightScene();
        scene.StepSeconds(0.6f);
        var world = scene.Host.Physics()!;
        var before = world.BodyCount;
        var coins = Enumerable.Range(0, 20)
            .Select(i => CoinPrefab.Template.Instantiate(scene.Host, scene.Game.player.Transform.Position + new Vector3(30f + i, 4f, 0f), Quaternion.Identity))
            .ToList();
        scene.Step();
        Assert.Equal(before + coins.Count, world.BodyCount);

        scene.StepSeconds(1.5f);
        // The coins must still exist here, or the lower body count would only show that they were
        // destroyed.
        Assert.All(coins, c => Assert.False(c.IsDestroyed));
        Assert.Equal(before, world.BodyCount);
        Assert.All(coins, c => Assert.False(c.GetComponent<Collider>()!.IsActiveAndEnabled));
        // The ray runs through the first coin; hitting something else is allowed.
        Assert.False(world.Raycast(new Engine.Cameras.Ray(coins[0].Transform.Position + Vector3.UnitZ * 5f, -Vector3.UnitZ), out var hit, 10f)
                     && hit.Collider.GameObject == coins[0]);

        scene.StepSeconds(2f);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        Assert.Equal(coins.Count, scene.Game.coinNum);
    }
}

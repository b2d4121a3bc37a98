/*
 * Checks the life of a MonoSingleton: made or found on first use, kept while its scene lasts, and
 * replaced after a scene load or on a new host. The instance is reached through a static property,
 * so each test runs in a host of its own and the last one proves that nothing carries over between
 * hosts.
 */
using Edgewise.Engine.Scene;
using Edgewise.Game.Services;

namespace Edgewise.Game.Tests.Services;

public sealed class MonoSingletonTests
{
    private sealed class Registry : MonoSingleton<Registry>
    {
    }

    [Fact]
    public void The_first_use_makes_one_named_instance_and_later_uses_get_the_same()
    {
        using var run = new GameTestHost();
        var first = Registry.Instance;

        Assert.Same(first, Registry.Instance);
        Assert.Equal("Vorlan Single of " + typeof(Registry).FullName, first.Name);
        // Looks through the scene's roots as well, since equal references alone would not reveal a
        // spare object left behind.
        Assert.Single(run.Host.Scenes.ActiveScene.Roots, r => r.GetComponent<Registry>() is not null);
    }

    [Fact]
    public void A_component_already_in_the_scene_is_found_and_a_second_one_is_left_alone()
    {
        using var run = new GameTestHost();
        var placed = GameObject.Create(run.Host, "Placed").AddComponent<Registry>();
        var second = GameObject.Create(run.Host, "Second").AddComponent<Registry>();

        // The component created first wins, and finding it must not destroy the other.
        Assert.Same(placed, Registry.Instance);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void After_a_scene_load_the_next_use_makes_a_new_instance()
    {
        using var run = new GameTestHost();
        run.Host.Scenes.Register("Empty", _ => { });
        var before = Registry.Instance;

        run.Host.Scenes.LoadScene("Empty");

        Assert.True(before.IsDestroyed);
        var after = Registry.Instance;
        Assert.NotSame(before, after);
        Assert.False(after.IsDestroyed);
    }

    [Fact]
    public void A_new_host_does_not_see_the_instance_of_an_ended_one()
    {
        Registry old;
        // The first host is disposed at the end of this statement, so the old instance is held
        // only by this variable when the next host starts.
        using (new GameTestHost()) old = Registry.Instance;

        using var run = new GameTestHost();
        var fresh = Registry.Instance;

        Assert.NotSame(old, fresh);
        Assert.Same(run.Host, fresh.Host);
    }
}

/*
 * Checks the per-scene component registry and the main camera lookup built on it. Cameras and
 * renderers are created, switched, retagged, destroyed or moved to the persistent scene, and the
 * tests then read Registry.Of and MainCamera. MainCamera gives the first listed camera with the
 * main tag, looking in the active scene before the persistent one. Listing order therefore
 * matters, and it changes when a camera is enabled again.
 */
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Scene;

[Collection("Serial")]
public sealed class SceneRegistryTests
{
    private static Camera MakeCamera(GameHost host, string name, bool main)
    {
        var go = GameObject.Create(host, name);
        var cam = go.AddComponent<Camera>();
        // Tagged after the camera is added, so the lookup has to notice a tag set on a camera that
        // already exists.
        if (main) go.Tag = Camera.MainCameraTag;
        return cam;
    }

    [Fact]
    public void The_main_camera_follows_enabling_disabling_tags_and_destruction()
    {
        using var h = new HeadlessHost();
        var host = h.Host;
        Assert.Null(host.MainCamera);
        var ui = MakeCamera(host, "Ui", main: false);
        var first = MakeCamera(host, "First", main: true);
        var second = MakeCamera(host, "Second", main: true);
        // Two cameras carry the tag and the one listed first wins; the untagged Ui camera is
        // passed over although it was made earlier.
        Assert.Same(first, host.MainCamera);

        first.Enabled = false;
        Assert.Same(second, host.MainCamera);
        first.Enabled = true;
        Assert.Same(second, host.MainCamera); // re-enabled cameras go to the back of the list

        second.GameObject.SetActive(false);
        Assert.Same(first, host.MainCamera);
        first.GameObject.Tag = "Untagged";
        // The only camera left with the tag is second, whose object is inactive, so there is none
        // to give.
        Assert.Null(host.MainCamera);

        ui.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(ui, host.MainCamera);
        ui.GameObject.Destroy();
        // Checked before any step: a destroyed camera must drop out at once.
        Assert.Null(host.MainCamera);
        h.Step();
        // The registry lists active cameras whatever their tag, so the untagged first remains
        // while the inactive second does not.
        Assert.Equal(new[] { first }, host.Scenes.ActiveScene.Registry.Of<Camera>());
    }

    [Fact]
    public void A_camera_kept_across_loads_is_found_in_the_persistent_scene_and_the_new_scene_comes_first()
    {
        using var h = new HeadlessHost();
        var host = h.Host;
        host.Scenes.Register("A", _ => { });
        // The builder runs on loading, so Fresh exists only while B is the active scene.
        host.Scenes.Register("B", s => MakeCamera(s.Host, "Fresh", main: true));
        host.Scenes.LoadScene("A");
        var kept = MakeCamera(host, "Kept", main: true);
        // Moves the camera's registration along with its object, from the active scene's registry
        // to the persistent one.
        host.Scenes.DontDestroyOnLoad(kept.GameObject);
        Assert.Empty(host.Scenes.ActiveScene.Registry.Of<Camera>());
        Assert.Equal(new[] { kept }, host.Scenes.PersistentScene.Registry.Of<Camera>());
        Assert.Same(kept, host.MainCamera);

        host.Scenes.LoadScene("B");
        Assert.Equal("Fresh", host.MainCamera!.Name);
        host.Scenes.LoadScene("A");
        // Loading A removed Fresh together with B, so the lookup falls back to the persistent
        // scene.
        Assert.Same(kept, host.MainCamera);
    }

    [Fact]
    public void A_child_renderer_moves_with_its_root_and_inactive_objects_are_not_listed()
    {
        using var h = new HeadlessHost();
        var host = h.Host;
        var root = GameObject.Create(host, "Root");
        var child = GameObject.Create(host, "Child", root.Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        var hidden = GameObject.Create(host, "Hidden");
        hidden.SetActive(false);
        // Added while its object is already inactive, so it must not be listed in the first place.
        hidden.AddComponent<MeshRenderer>();
        Assert.Equal(new[] { renderer }, host.Scenes.ActiveScene.Registry.Of<MeshRenderer>());

        // Called on the child, not the root; its renderer must leave one registry and appear in
        // the other.
        host.Scenes.DontDestroyOnLoad(child);
        Assert.Empty(host.Scenes.ActiveScene.Registry.Of<MeshRenderer>());
        Assert.Equal(new[] { renderer }, host.Scenes.PersistentScene.Registry.Of<MeshRenderer>());
    }
}

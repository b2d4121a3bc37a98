/*
 * Checks the sponsor stage in two steps: which weapon index it picks, and that the built scene
 * shows that weapon and turns it. The choice is a plain function of current weapon, scene name and
 * offered index, while the scene runs on a headless host.
 */
using Edgewise.Engine.Loop;
using Edgewise.Engine.Rendering;
using Edgewise.Game.Content;
using Edgewise.Game.Control;

namespace Edgewise.Game.Tests.Outside;

public sealed class SponsorSpotTests
{
    /// <summary>
    /// An offer counts only in the new weapon scene and only when it is a valid index, so -1 and 99
    /// fall back to the next weapon. The next one wraps both ways over six weapons: 5 + 1 gives 0,
    /// and -3 + 1 = -2 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, "", -1, 1)]
    [InlineData(5, "", -1, 0)]
    [InlineData(2, Constants.FuhuoScene, 4, 3)]
    [InlineData(2, Constants.NewWeaponScene, 4, 4)]
    [InlineData(2, Constants.NewWeaponScene, -1, 3)]
    [InlineData(2, Constants.NewWeaponScene, 99, 3)]
    [InlineData(-3, "", -1, 4)]
    public void The_spot_shows_the_offered_weapon_or_else_the_one_after_the_current(int current, string scene, int offered, int shown)
    {
        // The wrapped results above hold only for six weapons, so a changed count fails here
        // first.
        Assert.Equal(6, HeroWeapons.All.Length);
        Assert.Equal(shown, SponsorSpotBuilder.SpotWeapon(current, scene, offered));
    }

    [Fact]
    public void The_spot_stage_builds_on_a_host_of_its_own_and_its_weapon_turns()
    {
        using var spot = new HeadlessHost();
        spot.Host.Scenes.Register(SponsorSpotBuilder.SceneName, s => SponsorSpotBuilder.Build(s.Host, 3));
        spot.Host.Scenes.LoadScene(SponsorSpotBuilder.SceneName);
        var weapon = spot.Host.Scenes.FindObject("SpotWeapon")!;
        var before = weapon.Transform.Rotation;

        spot.StepSeconds(0.5f);

        Assert.Same(HeroWeapons.All[3], weapon.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotEqual(before, weapon.Transform.Rotation);
        Assert.NotNull(spot.Host.MainCamera);
    }
}

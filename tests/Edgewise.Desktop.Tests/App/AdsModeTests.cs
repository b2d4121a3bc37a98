using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Outside;

namespace Edgewise.Desktop.Tests.App;

public sealed class AdsModeTests
{
    [Theory]
    [InlineData(AdsMode.Finish, true, AdResult.Finished)]
    [InlineData(AdsMode.Skip, true, AdResult.Skipped)]
    [InlineData(AdsMode.Fail, true, AdResult.Failed)]
    [InlineData(AdsMode.None, false, AdResult.Failed)]
    public void Each_ads_mode_answers_every_request_the_same_way(AdsMode mode, bool ready, AdResult result)
    {
        var service = AppPlatform.ScriptedAdsFor(mode)!;
        service.Initialize("3748291", false);
        var results = new List<AdResult>();

        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(ready, service.IsReady());
            service.Show("rewardedVideo", new AdShowOptions { ResultCallback = results.Add });
            service.DeliverResults();
        }

        Assert.Equal([result, result], results);
    }

    [Fact]
    public void Without_an_ads_mode_the_window_shows_the_sponsor_break() => Assert.Null(AppPlatform.ScriptedAdsFor(null));
}

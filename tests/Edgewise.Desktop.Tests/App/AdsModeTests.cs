/*
 * Parses each --ads mode from a command line, builds the scripted ad service from it and checks
 * that readiness and result repeat from request to request; with no mode there is no scripted
 * service.
 */
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Outside;

namespace Edgewise.Desktop.Tests.App;

public sealed class AdsModeTests
{
    /// <summary>
    /// Not being ready does not excuse silence: "none" reports false yet still answers Failed,
    /// while "fail" reports true and then fails.
    /// </summary>
    [Theory]
    [InlineData("finish", true, AdResult.Finished)]
    [InlineData("skip", true, AdResult.Skipped)]
    [InlineData("fail", true, AdResult.Failed)]
    [InlineData("none", false, AdResult.Failed)]
    public void Each_ads_mode_answers_every_request_the_same_way(string mode, bool ready, AdResult result)
    {
        var options = CommandLine.Parse(["--ads", mode], TextWriter.Null, TextWriter.Null, out _)!;
        var service = AppPlatform.ScriptedAdsFor(options.Ads)!;
        service.Initialize("3748291", false);
        var results = new List<AdResult>();

        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(ready, service.IsReady());
            service.Show("rewardedVideo", new AdShowOptions { ResultCallback = results.Add });
            service.DeliverResults();
        }

        // Comparing the whole list also catches a callback that is missing or runs twice.
        Assert.Equal([result, result], results);
    }

    [Fact]
    public void Without_an_ads_mode_the_window_shows_the_sponsor_break() => Assert.Null(AppPlatform.ScriptedAdsFor(null));
}

/*
 * Checks which addresses may be opened in the system browser and how they reach the program that
 * opens them. BrowserAddress.TryParse is tested by itself on good and bad text. SystemBrowser is
 * given a delegate in place of the real process start, so the tests can inspect the start info,
 * count the starts or throw, and no browser is launched.
 */
using System.Diagnostics;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Platform;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class SystemBrowserTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?b=c&d='e'", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("https://exa mple.org\n; rm -rf ~", false)]
    [InlineData("http://", false)]
    public void Only_absolute_http_and_https_addresses_are_accepted(string address, bool accepted)
    {
        Assert.Equal(accepted, BrowserAddress.TryParse(address, out var uri, out var reason));
        if (accepted) Assert.NotNull(uri);
        else Assert.False(string.IsNullOrEmpty(reason));
    }

    [Fact]
    public void An_address_goes_to_the_opener_as_one_argument_with_no_shell()
    {
        ProcessStartInfo? started = null;
        var browser = new SystemBrowser(info =>
        {
            started = info;
            return true;
        });
        Assert.True(browser.Open("https://example.org/a b;$(touch x)'q'"));
        Assert.NotNull(started);
        Assert.False(started.UseShellExecute);
        Assert.NotEqual("sh", started.FileName);
        // The name is pinned only on Linux; elsewhere the started name is compared with itself.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : started.FileName, started.FileName);
        // Only the spaces are escaped, to %20. The semicolon, dollar sign, brackets and quotes
        // arrive unchanged, harmless because the whole address is a single list entry that no
        // shell reads.
        Assert.Equal("https://example.org/a%20b;$(touch%20x)'q'", started.ArgumentList[^1]);
        Assert.True(string.IsNullOrEmpty(started.Arguments), "no command line for a shell to split");
    }

    [Fact]
    public void A_refused_address_starts_nothing()
    {
        var starts = 0;
        var browser = new SystemBrowser(_ =>
        {
            starts++;
            return true;
        });
        // One address has a scheme that is not allowed and the next is not an address at all;
        // neither may reach the delegate.
        Assert.False(browser.Open("file:///etc/passwd"));
        Assert.False(browser.Open("not an address"));
        Assert.Equal(0, starts);
    }

    [Fact]
    public void A_missing_opener_is_a_refusal_not_a_crash()
    {
        // Process.Start throws this exception when the program cannot be found, so Open has to
        // turn it into false.
        var browser = new SystemBrowser(_ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        Assert.False(browser.Open("https://example.org"));
    }
}

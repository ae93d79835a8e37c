/*
 * Checks UrlOpener in two parts: the static IsAllowed filter, and Open, which applies a filter,
 * records what it accepts and calls Launcher only when the settings allow.
 */
using Fletch.Services.Web;

namespace Fletch.Services.Tests.Web;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The scheme's case does not matter, but a raw space or newline refuses even an https address.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_allowed(string url, bool allowed) =>
        Assert.Equal(allowed, UrlOpener.IsAllowed(url));

    [Fact]
    public void Accepted_addresses_are_recorded_and_launched_only_when_the_settings_allow()
    {
        using var rig = new ServiceTestRig();
        var urls = rig.Hub.Urls;
        var launched = new List<string>();
        // Standing in for the real launcher, this keeps the test from starting a browser.
        urls.Launcher = url =>
        {
            launched.Add(url);
            return true;
        };

        Assert.True(urls.Open("https://example.com/rate"));
        Assert.False(urls.Open("ftp://example.com"));
        Assert.Equal(["https://example.com/rate"], urls.OpenedUrls);
        Assert.Empty(launched);

        // The same opener picks up the changed setting on its next Open; the earlier recorded
        // address is not launched late.
        rig.Settings.Web.LaunchBrowser = true;
        Assert.True(urls.Open("https://example.com/page"));
        Assert.Equal(["https://example.com/page"], launched);
    }
}

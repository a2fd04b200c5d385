/*
 * Checks two decisions of LinkPolicy and the command line for Chromium, without starting a
 * browser. OpensInView tells whether an address may load inside a view; OutsideAddress gives the
 * address to hand to the system, or null to refuse it.
 */
using Quorvel.Platform.Web;

namespace Quorvel.Platform.Tests.Web;

public sealed class LinkPolicyTests
{
    /// <summary>
    /// The two answers are independent: file: and javascript: may load in a view but have no
    /// outside address, while store links are the reverse. Web addresses come back normalised, with
    /// scheme and host in lower case, the case of the path kept and a space as %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a", true, "https://example.com/a")]
    [InlineData("http://127.0.0.1:5000/p", true, "http://127.0.0.1:5000/p")]
    [InlineData("HTTPS://Example.com/A b", true, "https://example.com/A%20b")]
    [InlineData("https:", true, null)]
    [InlineData("file:///tmp/page.html", true, null)]
    [InlineData("javascript:alert(1)", true, null)]
    [InlineData("market://details?id=com.example", false, "https://play.google.com/store/apps/details?id=com.example")]
    [InlineData("market://search?q=dance", false, "https://play.google.com/store/search?q=dance")]
    [InlineData("market://launch?id=com.example", false, null)]
    [InlineData("mailto:someone@example.com", false, null)]
    [InlineData("ssh://host/", false, null)]
    [InlineData("smb://host/share", false, null)]
    [InlineData("apt:sl", false, null)]
    [InlineData("ms-settings:privacy", false, null)]
    [InlineData("xdg-open:--help", false, null)]
    [InlineData("chrome://settings", false, null)]
    [InlineData("view-source:https://example.com", false, null)]
    [InlineData("no scheme here", false, null)]
    [InlineData("1http://x", false, null)]
    public void Only_web_pages_and_store_links_as_the_stores_web_page_may_leave_a_view(string url, bool inView, string? outside)
    {
        Assert.Equal(inView, LinkPolicy.OpensInView(url));
        Assert.Equal(outside, LinkPolicy.OutsideAddress(url));
    }

    /// <summary>
    /// The configured address supplies the host, and its path /x is dropped. With an http address
    /// the result falls back to play.google.com.
    /// </summary>
    [Fact]
    public void Store_links_go_to_the_configured_store_host_over_https_only()
    {
        Assert.Equal("https://store.example/store/apps/details?id=a", LinkPolicy.OutsideAddress("market://details?id=a", "https://store.example/x"));
        Assert.Equal("https://play.google.com/store/apps/details?id=a", LinkPolicy.OutsideAddress("market://details?id=a", "http://store.example"));
    }

    [Fact]
    public void The_sandbox_is_turned_off_only_for_root_and_the_browser_stays_quiet()
    {
        var user = ChromiumProcess.Arguments("/tmp/p", runningAsRoot: false);
        var root = ChromiumProcess.Arguments("/tmp/p", runningAsRoot: true);
        Assert.DoesNotContain("--no-sandbox", user);
        Assert.Contains("--no-sandbox", root);
        Assert.Contains("--remote-debugging-pipe", user);
        Assert.Contains("--disable-background-networking", user);
        Assert.Contains("--user-data-dir=/tmp/p", user);
        // Compared by prefix because this switch carries a port number. The browser is driven
        // through the pipe.
        Assert.DoesNotContain(user, a => a.StartsWith("--remote-debugging-port", StringComparison.Ordinal));
    }
}

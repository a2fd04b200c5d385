/*
 * Checks two sets of rules without starting a browser: where LinkPolicy sends an address, and
 * which arguments ChromiumProcess puts on the command line.
 */
using Quorvel.Platform.Web;

namespace Quorvel.Platform.Tests.Web;

public sealed class LinkPolicyTests
{
    /// <summary>
    /// The flags stand for opening in the view, opening with the system, and a new window opening
    /// with the system. A web address stays in the view but leaves it as a new window; a file page
    /// is never handed to the system. "1http" fails because a scheme must begin with a letter.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a", true, false, true)]
    [InlineData("http://127.0.0.1:5000/p", true, false, true)]
    [InlineData("file:///tmp/page.html", true, false, false)]
    [InlineData("market://details?id=com.example", false, true, true)]
    [InlineData("mailto:someone@example.com", false, true, true)]
    [InlineData("javascript:alert(1)", false, false, false)]
    [InlineData("chrome://settings", false, false, false)]
    [InlineData("chrome-error://chromewebdata/", false, false, false)]
    [InlineData("view-source:https://example.com", false, false, false)]
    [InlineData("no scheme here", false, false, false)]
    [InlineData("1http://x", false, false, false)]
    public void Each_address_goes_where_it_belongs(string url, bool inView, bool withSystem, bool newWindowWithSystem)
    {
        Assert.Equal(inView, LinkPolicy.OpensInView(url));
        Assert.Equal(withSystem, LinkPolicy.OpensWithSystem(url));
        Assert.Equal(newWindowWithSystem, LinkPolicy.NewWindowOpensWithSystem(url));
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
        // Matched by its beginning, since a port option would carry a value after it.
        Assert.DoesNotContain(user, a => a.StartsWith("--remote-debugging-port", StringComparison.Ordinal));
    }
}

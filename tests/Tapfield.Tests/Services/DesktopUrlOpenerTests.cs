/*
 * Checks which links DesktopUrlOpener agrees to open and how it would start the desktop's opener,
 * without launching a process. The opener is built on two delegates, one collecting warnings and
 * one collecting start requests, and a test reads both lists after one OpenUrl call. xUnit creates
 * a new class instance per test case, so the lists start empty.
 */
using System.ComponentModel;
using System.Diagnostics;
using Tapfield.Platform.Services.Urls;

namespace Tapfield.Tests.Services;

public class DesktopUrlOpenerTests
{
    private readonly List<ProcessStartInfo> started = [];
    private readonly List<string> warnings = [];

    private DesktopUrlOpener Opener() => new(warnings.Add, started.Add);

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("store/apps/details?id=com.tapfield.game")]
    [InlineData("/etc/passwd")] // a rooted path parses as a file: URI on Unix
    [InlineData("ftp://example.org/readme")]
    [InlineData("")]
    public void Only_absolute_web_and_store_links_are_opened(string url)
    {
        Assert.False(Opener().OpenUrl(url));
        Assert.Empty(started);
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData("https://example.org/store/apps/details?id=com.tapfield.game")]
    [InlineData("http://example.org/")]
    [InlineData("market://details?id=com.tapfield.game")]
    [InlineData("https://example.org/a?b=1;rm -rf ~&c=$(reboot)|x")]
    public void A_link_goes_to_the_desktop_opener_as_one_argument_without_a_shell(string url)
    {
        Assert.True(Opener().OpenUrl(url));

        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        // AbsoluteUri percent-encodes spaces, so "rm -rf ~" arrives as "rm%20-rf%20~" inside the
        // one argument.
        Assert.Equal(new Uri(url).AbsoluteUri, psi.ArgumentList[^1]);
        Assert.DoesNotContain(' ', psi.ArgumentList[^1]);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList.
        Assert.Empty(psi.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", psi.FileName);
            Assert.Single(psi.ArgumentList);
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        // Process.Start reports a missing program with this exception type, so the throwing
        // delegate stands for a desktop without the opener.
        var opener = new DesktopUrlOpener(warnings.Add, static _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.OpenUrl("https://example.org/"));
        Assert.Contains("No such file or directory", Assert.Single(warnings));
    }
}

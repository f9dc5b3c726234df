/*
 * AppPlatform's link filter and screen size handling are tested without opening anything, since a
 * delegate given to SetLinkOpener records the addresses that get through. Each theory row pairs an
 * input with the address expected to arrive, or null for a refusal, and the answers of OpenUrl,
 * IsWebLink, the delegate and OpenedLinks must agree on it.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class LinkOpeningTests
{
    /// <summary>
    /// The one difference accepted between input and parsed form is the slash added to a bare host.
    /// An upper-case scheme, a "..", outer whitespace or a query straight after the host is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("https://discord.gg/waystation", "https://discord.gg/waystation")]
    [InlineData("http://example.com/page?x=1#top", "http://example.com/page?x=1#top")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("https://example.com/", "https://example.com/")]
    [InlineData("HTTPS://EXAMPLE.COM", null)]
    [InlineData(" https://example.com/", null)]
    [InlineData("\thttps://example.com/", null)]
    [InlineData("\nhttps://example.com/", null)]
    [InlineData("https://example.com/\n", null)]
    [InlineData("https://example.com/a b", null)]
    [InlineData("https://example.com/../etc", null)]
    [InlineData("https://example.com?x=1", null)]
    [InlineData("https://", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("C:\\Windows\\System32\\calc.exe", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:team@example.com", null)]
    [InlineData("market://details?id=com.other.game", null)]
    [InlineData("ftp://example.com/file", null)]
    [InlineData("www.example.com", null)]
    [InlineData("//example.com/path", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_absolute_web_addresses_written_as_they_parse_reach_the_opener_in_their_parsed_form(string? url, string? opened)
    {
        var platform = new AppPlatform();
        var reached = new List<string>();
        platform.SetLinkOpener(u =>
        {
            reached.Add(u);
            return true;
        });

        bool opens = opened is not null;
        Assert.Equal(opens, platform.OpenUrl(url));
        Assert.Equal(opens, AppPlatform.IsWebLink(url));
        // An accepted address must arrive exactly once, and a refused one must not reach the
        // delegate.
        Assert.Equal(opens ? [opened!] : [], reached);
        Assert.Equal(reached, platform.OpenedLinks);
    }

    [Fact]
    public void Screen_size_changes_are_announced_once_and_bad_sizes_ignored()
    {
        var platform = new AppPlatform();
        var sizes = new List<(int, int)>();
        platform.ScreenResized += (w, h) => sizes.Add((w, h));

        platform.SetScreenSize(720, 1280);
        platform.SetScreenSize(720, 1280);
        // A zero width rejects the whole call, so the height of 500 is not taken over either and
        // SafeArea keeps 720 by 1280.
        platform.SetScreenSize(0, 500);

        Assert.Equal([(720, 1280)], sizes);
        Assert.Equal(new Engine.Core.Rect(0, 0, 720, 1280), platform.SafeArea);
    }
}

using Engine.Platform;

namespace Engine.Tests.Platform;

public class LinkOpeningTests
{
    [Theory]
    [InlineData("https://discord.gg/waystation", true)]
    [InlineData("http://example.com/page?x=1#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("https://", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("C:\\Windows\\System32\\calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:team@example.com", false)]
    [InlineData("market://details?id=com.other.game", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("www.example.com", false)]
    [InlineData("//example.com/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_reach_the_opener(string? url, bool opens)
    {
        var platform = new AppPlatform();
        var reached = new List<string>();
        platform.SetLinkOpener(u =>
        {
            reached.Add(u);
            return true;
        });

        Assert.Equal(opens, platform.OpenUrl(url));
        Assert.Equal(opens, AppPlatform.IsWebLink(url));
        Assert.Equal(opens ? [url!] : [], reached);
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
        platform.SetScreenSize(0, 500);

        Assert.Equal([(720, 1280)], sizes);
        Assert.Equal(new Engine.Core.Rect(0, 0, 720, 1280), platform.SafeArea);
    }
}

using Kestrane.Assessment.UI;

namespace Kestrane.Assessment.Tests.UI;

public sealed class VideoSourceTests
{
    private const string Base = "/opt/kestrane/";

    [Theory]
    [InlineData("Assets/Videos/bone-ageing.mp4", "/opt/kestrane/Assets/Videos/bone-ageing.mp4")]
    [InlineData("  Assets/Videos/../Videos/fat.mp4 ", "/opt/kestrane/Assets/Videos/fat.mp4")]
    [InlineData("/srv/videos/a.mp4", "/srv/videos/a.mp4")]
    [InlineData("file:///srv/videos/a.mp4", "file:///srv/videos/a.mp4")]
    [InlineData("https://cdn.example.com/v/a.mp4?x=1", "https://cdn.example.com/v/a.mp4?x=1")]
    [InlineData("http://127.0.0.1:8080/a.mp4", "http://127.0.0.1:8080/a.mp4")]
    public void Accepted_addresses_resolve_against_the_app_folder(string address, string resolved)
    {
        Assert.True(VideoSource.TryResolve(address, Base, out string actual));
        Assert.Equal(resolved, actual);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("../secrets/a.mp4")]
    [InlineData("Assets/../../etc/passwd")]
    [InlineData("rtsp://camera.local/stream")]
    [InlineData("smb://share/a.mp4")]
    [InlineData("v4l2:///dev/video0")]
    [InlineData("screen://")]
    public void Empty_escaping_and_other_scheme_addresses_are_refused(string address)
        => Assert.False(VideoSource.TryResolve(address, Base, out _));

    [Fact]
    public void A_missing_address_is_refused_and_logged_as_empty()
    {
        Assert.False(VideoSource.TryResolve(null!, Base, out string resolved));
        Assert.Equal(string.Empty, resolved);
        Assert.Equal(string.Empty, VideoSource.Describe(null!));
        Assert.Throws<ArgumentNullException>(() => VideoSource.TryResolve("/srv/a.mp4", null!, out _));
    }

    [Fact]
    public void An_app_folder_given_without_a_trailing_separator_still_keeps_its_sibling_folders_out()
    {
        Assert.True(VideoSource.TryResolve("Assets/a.mp4", "/opt/kestrane", out string resolved));
        Assert.Equal("/opt/kestrane/Assets/a.mp4", resolved);
        Assert.False(VideoSource.TryResolve("../kestrane-other/a.mp4", "/opt/kestrane", out _));
    }

    [Theory]
    [InlineData("https://user:secret@cdn.example.com:8443/v/a.mp4?token=abc#t=3", "https://cdn.example.com:8443/v/a.mp4")]
    [InlineData("/home/someone/Videos/a.mp4", "a.mp4")]
    [InlineData("file:///home/someone/b.mp4", "b.mp4")]
    [InlineData("Assets/Videos/c.mp4", "Assets/Videos/c.mp4")]
    [InlineData("rtsp://user:pw@camera.local/stream", "rtsp:...")]
    [InlineData("http://127.0.0.1:8080/a.mp4?x=1", "http://127.0.0.1:8080/a.mp4")]
    public void Logged_addresses_carry_no_user_query_or_home_folder(string address, string logged)
        => Assert.Equal(logged, VideoSource.Describe(address));
}

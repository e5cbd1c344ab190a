/*
 * Checks that HomeFolder.Hide writes the home folder as a tilde wherever it stands in a text, but
 * only as a whole folder name, and leaves other text unchanged.
 */
using Kestrane.Engine.Storage;

namespace Kestrane.Engine.Tests.Storage;

public sealed class HomeFolderTests
{
    /// <summary>
    /// A slash at the end of the home makes no difference: /home/aoife with home /home/aoife/ gives
    /// a bare tilde.
    /// </summary>
    [Theory]
    [InlineData("/home/aoife/.local/share/app/logs/app.log", "/home/aoife", "~/.local/share/app/logs/app.log")]
    [InlineData("/home/aoife", "/home/aoife/", "~")]
    [InlineData("Access to the path '/home/aoife/logs/app.log' is denied.", "/home/aoife", "Access to the path '~/logs/app.log' is denied.")]
    [InlineData("/home/aoifeb/notes and /home/aoife/x", "/home/aoife", "/home/aoifeb/notes and ~/x")] // another account beside it stays
    [InlineData("/srv/data/app.log", "/home/aoife", "/srv/data/app.log")]
    [InlineData("/srv/data/app.log", "/", "/srv/data/app.log")] // a root home hides nothing rather than every path
    [InlineData("/srv/data/app.log", "", "/srv/data/app.log")]
    public void The_home_folder_is_written_as_a_tilde(string text, string home, string shown)
    {
        Assert.Equal(shown, HomeFolder.Hide(text, home));
    }
}

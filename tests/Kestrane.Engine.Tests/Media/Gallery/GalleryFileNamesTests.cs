/*
 * Pins the pure naming rules of the gallery: how FileName splits a wanted name into a cleaned stem
 * and extension, how Album reduces a path to one folder name, and how GalleryFolder.Resolve picks
 * the pictures folder. Inputs and results are plain strings, so nothing here touches the disk.
 * Lengths are checked against the limits that GalleryFileNames itself publishes.
 */
using System.Text;
using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Engine.Tests.Media.Gallery;

public sealed class GalleryFileNamesTests
{
    /// <summary>
    /// The last rows mark the edges of an extension: nine letters after the dot still count, while
    /// ten stay in the stem. Reserved device names get an underscore in any case, but com0 and abc1
    /// are left alone.
    /// </summary>
    [Theory]
    [InlineData("kestrane-assessment-Anna-20240131-14:05:09.jpg", "kestrane-assessment-Anna-20240131-14-05-09", ".jpg")]
    [InlineData("a<b>c|d?e*f\"g\\h.png", "a-b-c-d-e-f-g-h", ".png")]
    [InlineData("tab\there\u202Egpj.exe", "tab-here-gpj", ".exe")]
    [InlineData("..hidden..jpg", "hidden", ".jpg")]
    [InlineData(" . ", GalleryFileNames.DefaultStem, "")]
    [InlineData("report.", "report", "")]
    [InlineData("report.j pg", "report.j pg", "")]
    [InlineData("CON.jpg", "_CON", ".jpg")]
    [InlineData("lpt3", "_lpt3", "")]
    [InlineData("com1", "_com1", "")]
    [InlineData("LPT9.png", "_LPT9", ".png")]
    [InlineData("com0", "com0", "")]
    [InlineData("abc1", "abc1", "")]
    [InlineData("x.b", "x", ".b")]
    [InlineData("x.abcdefghi", "x", ".abcdefghi")]
    [InlineData("x.abcdefghij", "x.abcdefghij", "")]
    [InlineData("\uD83D\uDE00.jpg", "\uD83D\uDE00", ".jpg")]
    public void File_names_are_made_safe(string fileName, string stem, string extension)
    {
        Assert.Equal((stem, extension), GalleryFileNames.FileName(fileName));
    }

    /// <summary>
    /// Separators turn into dashes and outer dots go, so "../.." shrinks to "-". An empty album
    /// stays empty.
    /// </summary>
    [Theory]
    [InlineData("Kestrane", "Kestrane")]
    [InlineData("../..", "-")]
    [InlineData(".config", "config")]
    [InlineData("a/b", "a-b")]
    [InlineData("", "")]
    [InlineData("nul.backup", "_nul.backup")]
    public void Albums_are_single_safe_folder_names(string album, string expected)
    {
        Assert.Equal(expected, GalleryFileNames.Album(album));
    }

    [Fact]
    public void Long_names_are_capped_in_bytes_without_splitting_a_character()
    {
        (string stem, string extension) = GalleryFileNames.FileName(string.Concat(Enumerable.Repeat("é😀", 100)) + ".jpeg");

        Assert.Equal(".jpeg", extension);
        // One "é😀" pair takes 2 + 4 = 6 UTF-8 bytes, so a cut between characters lands within six
        // bytes of the limit.
        Assert.InRange(Encoding.UTF8.GetByteCount(stem + extension), GalleryFileNames.MaxNameBytes - 6, GalleryFileNames.MaxNameBytes);
        Assert.False(char.IsHighSurrogate(stem[^1]));
    }

    [Fact]
    public void Halves_of_a_character_become_dashes()
    {
        // Built in code: test data would carry a lone surrogate through its serialisation as U+FFFD.
        const char high = '\uD83D';
        const char low = '\uDE00';

        Assert.Equal(("ab-", ""), GalleryFileNames.FileName($"ab{high}"));
        Assert.Equal(("-ab-", ".jpg"), GalleryFileNames.FileName($"{high}ab{low}.jpg"));
        // Low before high is no valid pair, so each half gets a dash of its own.
        Assert.Equal(("a--", ".jpg"), GalleryFileNames.FileName($"a{low}{high}.jpg"));
    }

    [Fact]
    public void A_name_that_fits_exactly_keeps_every_byte()
    {
        (string stem, string extension) = GalleryFileNames.FileName(new string('a', 300) + ".jpg");

        // The limit covers stem and extension together: ".jpg" takes four bytes and the stem gets
        // the rest.
        Assert.Equal((new string('a', GalleryFileNames.MaxNameBytes - 4), ".jpg"), (stem, extension));
        Assert.Equal(new string('b', GalleryFileNames.MaxAlbumBytes), GalleryFileNames.Album(new string('b', 150)));
    }

    /// <summary>
    /// An absolute environment value wins over the settings text, and "Pictures" under the home
    /// folder is the last resort. A relative path, a bare "$HOME/", and "$HOME" run together with
    /// other letters are all passed over.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/u/Pictures")]
    [InlineData("/data/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/data/pics")]
    [InlineData(null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/u/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/mnt/photos\"", "/mnt/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/u/Pictures")]
    [InlineData("relative/path", null, "/home/u/Pictures")]
    [InlineData("${HOME}/Bilder", null, "/home/u/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOMEBilder\"", "/home/u/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIRS=\"/mnt/photos\"", "/home/u/Pictures")]
    public void Pictures_folder_follows_the_user_folder_settings(string? environment, string? userDirs, string expected)
    {
        Assert.Equal(expected, GalleryFolder.Resolve("/home/u", environment, userDirs));
    }
}

using System.Runtime.Versioning;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Engine.Tests.Media.Gallery;

public sealed class GallerySaverTests : IDisposable
{
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    /// <summary>
    /// Stored files are compared with these bytes, so the content only has to be recognisable, not
    /// a decodable picture.
    /// </summary>
    private static readonly byte[] picture = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 0xFF, 0xD9];

    /// <summary>
    /// xUnit builds a new instance for each test, so the folder, the runtime and the results start
    /// out empty every time.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-gallery-").FullName;
    private readonly Runtime _runtime = new(new FixedFrameClock(1f / 60f));
    private readonly List<(bool Success, string Path)> _results = [];

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Saved_picture_lands_in_its_album_and_the_callback_waits_for_the_main_thread()
    {
        GallerySaver saver = new(_runtime, _root);
        using var capture = LogCapture.Begin();

        await saver.Save(picture, "Kestrane", "report.jpg", Record);
        Assert.Empty(_results);
        _runtime.RunFrame();

        string expected = Path.Combine(_root, "Kestrane", "report.jpg");
        Assert.Equal([(true, expected)], _results);
        Assert.Equal(picture, await File.ReadAllBytesAsync(expected, TestContext.Current.CancellationToken));
        Assert.Contains("[Gallery] Saved a picture in album \"Kestrane\".", capture.Messages);
    }

    [Fact]
    public async Task Name_with_colons_and_slashes_stays_inside_the_album()
    {
        GallerySaver saver = new(_runtime, _root);

        await saver.Save(picture, "Kestrane", "kestrane-assessment-../../Anna/x-20240131-14:05:09.jpg", Record);
        _runtime.RunFrame();

        (bool success, string path) = Assert.Single(_results);
        Assert.True(success);
        Assert.Equal(Path.Combine(_root, "Kestrane"), Path.GetDirectoryName(path));
        Assert.Equal("kestrane-assessment-.-.-Anna-x-20240131-14-05-09.jpg", Path.GetFileName(path));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc")]
    [InlineData("..")]
    [InlineData("a/../../b")]
    public async Task Album_never_leaves_the_pictures_folder(string album)
    {
        GallerySaver saver = new(_runtime, _root);

        await saver.Save(picture, album, "p.jpg", Record);
        _runtime.RunFrame();

        (bool success, string path) = Assert.Single(_results);
        Assert.True(success);
        Assert.StartsWith(_root + Path.DirectorySeparatorChar, path, StringComparison.Ordinal);
        Assert.True(Path.GetRelativePath(_root, path).Count(c => c == Path.DirectorySeparatorChar) <= 1);
    }

    [Fact]
    public async Task Saves_under_one_name_keep_every_picture_and_leave_no_temporary_file()
    {
        GallerySaver saver = new(_runtime, _root);

        await saver.Save(picture, "Kestrane", "same.jpg", Record);
        await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => saver.Save(picture, "Kestrane", "same.jpg", Record)));
        _runtime.RunFrame();

        Assert.All(_results, r => Assert.True(r.Success));
        Assert.Equal(7, _results.Select(r => r.Path).Distinct().Count());
        string[] names = [.. Directory.GetFiles(Path.Combine(_root, "Kestrane")).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.Equal(
            ["same (2).jpg", "same (3).jpg", "same (4).jpg", "same (5).jpg", "same (6).jpg", "same (7).jpg", "same.jpg"],
            names);
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_root, "Kestrane", GallerySaver.DefaultWorkFolder)));
    }

    [Fact]
    public async Task Unwritable_folder_calls_back_false_and_logs_no_file_name()
    {
        string file = Path.Combine(_root, "not-a-folder");
        await File.WriteAllTextAsync(file, "x", TestContext.Current.CancellationToken);
        GallerySaver saver = new(_runtime, file);
        using var capture = LogCapture.Begin();

        await saver.Save(picture, "Kestrane", "kestrane-assessment-Anna-20240131.jpg", Record);
        _runtime.RunFrame();

        Assert.Equal([(false, string.Empty)], _results);
        LogLine warning = Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("[Gallery] Could not save a picture in album \"Kestrane\": folder not found.", warning.Message);
    }

    [Fact]
    public async Task A_set_shares_one_name_and_a_clash_of_any_of_its_files_moves_all_to_the_next_counter()
    {
        GallerySaver saver = new(_runtime, _root);
        string album = Path.Combine(_root, "Kestrane");
        Directory.CreateDirectory(album);
        await File.WriteAllTextAsync(Path.Combine(album, "report.pdf"), "older", TestContext.Current.CancellationToken);
        var sets = new List<(bool Success, IReadOnlyList<string> Paths)>();
        GalleryFile[] files = [new(".jpg", () => picture), new(".pdf", () => [0x25, 0x50])];

        await saver.Save(files, "Kestrane", "report", (ok, paths) => sets.Add((ok, paths)));
        await saver.Save(files, "Kestrane", "report", (ok, paths) => sets.Add((ok, paths)));
        _runtime.RunFrame();

        Assert.Equal(
            [[Path.Combine(album, "report (2).jpg"), Path.Combine(album, "report (2).pdf")], [Path.Combine(album, "report (3).jpg"), Path.Combine(album, "report (3).pdf")]],
            sets.Select(s => s.Paths.ToArray()));
        Assert.Equal("older", await File.ReadAllTextAsync(Path.Combine(album, "report.pdf"), TestContext.Current.CancellationToken));
        Assert.Equal(picture, await File.ReadAllBytesAsync(Path.Combine(album, "report (2).jpg"), TestContext.Current.CancellationToken));
        Assert.Equal(["report (2).jpg", "report (2).pdf", "report (3).jpg", "report (3).pdf", "report.pdf"], Directory.GetFiles(album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_long_name_is_cut_once_for_the_whole_set_leaving_room_for_the_counter()
    {
        GallerySaver saver = new(_runtime, _root);
        string album = Path.Combine(_root, "Kestrane");
        var sets = new List<IReadOnlyList<string>>();
        GalleryFile[] files = [new(".jpg", () => picture), new(".jpeg", () => picture)];

        await saver.Save(files, "Kestrane", new string('é', 300), (_, paths) => sets.Add(paths));
        await saver.Save(files, "Kestrane", new string('é', 300), (_, paths) => sets.Add(paths));
        _runtime.RunFrame();

        string[] names = [.. sets.SelectMany(p => p).Select(Path.GetFileName)!];
        Assert.Equal(4, names.Length);
        Assert.All(names, n => Assert.True(System.Text.Encoding.UTF8.GetByteCount(n) <= 255, $"{n.Length} characters"));
        Assert.Equal(Path.ChangeExtension(names[0], null), Path.ChangeExtension(names[1], null));
        Assert.EndsWith(" (2).jpeg", names[3], StringComparison.Ordinal);
        Assert.Equal(4, Directory.GetFiles(album).Length);
    }

    // Reports hold a client's name, photo and answers: no other account on the machine may read them.
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task Saved_files_and_a_new_album_are_the_owners_alone_and_so_is_every_temporary_file_while_it_exists()
    {
        string pictures = Path.Combine(_root, "Pictures"); // missing too: it is made as the user's other folders are
        string album = Path.Combine(pictures, "Kestrane");
        GallerySaver saver = new(_runtime, pictures);
        string working = Path.Combine(album, GallerySaver.DefaultWorkFolder);
        var temporary = new List<UnixFileMode>();
        GalleryFile[] files =
        [
            new(".jpg", () => picture),
            new(".pdf", () =>
            {
                // By now the picture's temporary file is written and the document's own is made, still empty; both
                // lie in the set's folder inside the working folder.
                string set = Assert.Single(Directory.GetDirectories(working));
                temporary.AddRange([File.GetUnixFileMode(working), File.GetUnixFileMode(set)]);
                temporary.AddRange(Directory.GetFiles(set).Select(File.GetUnixFileMode));
                return [0x25, 0x50];
            }),
        ];

        await saver.Save(files, "Kestrane", "report", (_, _) => { });

        Assert.Equal([OwnerOnlyFolder, OwnerOnlyFolder, OwnerOnlyFile, OwnerOnlyFile], temporary);
        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(album));
        Assert.Equal(
            [("report.jpg", OwnerOnlyFile), ("report.pdf", OwnerOnlyFile)],
            Directory.GetFiles(album).Order(StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.GetUnixFileMode(f))));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task An_album_that_exists_keeps_its_mode_and_its_new_files_are_still_the_owners_alone_while_its_working_folder_is_closed()
    {
        const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        string album = Directory.CreateDirectory(Path.Combine(_root, "Kestrane")).FullName;
        string working = Directory.CreateDirectory(Path.Combine(album, GallerySaver.DefaultWorkFolder)).FullName;
        File.SetUnixFileMode(album, Shared);
        File.SetUnixFileMode(working, Shared);
        GallerySaver saver = new(_runtime, _root);

        await saver.Save(picture, "Kestrane", "report.jpg", Record);

        Assert.Equal(Shared, File.GetUnixFileMode(album));
        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(working));
        Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(Path.Combine(album, "report.jpg")));
    }

    [Fact]
    public async Task A_set_whose_maker_throws_stores_none_of_its_files()
    {
        GallerySaver saver = new(_runtime, _root);
        var sets = new List<(bool Success, IReadOnlyList<string> Paths)>();
        GalleryFile[] files = [new(".jpg", () => picture), new(".pdf", () => throw new InvalidOperationException("no document"))];

        await saver.Save(files, "Kestrane", "kestrane-assessment-Anna", (ok, paths) => sets.Add((ok, paths)));
        _runtime.RunFrame();

        (bool success, IReadOnlyList<string> stored) = Assert.Single(sets);
        Assert.False(success);
        Assert.Empty(stored);
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "Kestrane")));
    }

    [Fact]
    public async Task Logs_say_how_many_files_a_set_held_and_what_kind_of_error_stopped_it()
    {
        GallerySaver saver = new(_runtime, _root);
        using var capture = LogCapture.Begin();
        GalleryFile[] good = [new(".jpg", () => picture), new(".pdf", () => picture)];
        GalleryFile[] bad = [new(".jpg", () => picture), new(".pdf", () => throw new InvalidOperationException("no document"))];

        await saver.Save(good, "Kestrane", "report", (_, _) => { });
        await saver.Save(bad, "Kestrane", "report", (_, _) => { });

        Assert.Equal(
            ["[Gallery] Saved a set of 2 files in album \"Kestrane\".", "[Gallery] Could not save a set of files in album \"Kestrane\": InvalidOperationException."],
            capture.Messages.Where(m => m.StartsWith("[Gallery]", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Counters_go_up_to_ten_thousand_and_then_the_save_fails()
    {
        GallerySaver saver = new(_runtime, _root);
        string album = Directory.CreateDirectory(Path.Combine(_root, "Kestrane")).FullName;
        File.Create(Path.Combine(album, "p.jpg")).Dispose();
        for (int counter = 2; counter < 10_000; counter++)
        {
            File.Create(Path.Combine(album, $"p ({counter}).jpg")).Dispose();
        }

        using var capture = LogCapture.Begin();

        await saver.Save(picture, "Kestrane", "p.jpg", Record);
        await saver.Save(picture, "Kestrane", "p.jpg", Record);
        _runtime.RunFrame();

        Assert.Equal([(true, Path.Combine(album, "p (10000).jpg")), (false, string.Empty)], _results);
        Assert.Contains("[Gallery] Could not save a picture in album \"Kestrane\": IOException.", capture.Messages);
        Assert.Equal(10_000, Directory.GetFiles(album).Length);
    }

    [Fact]
    public void Sets_need_files_with_distinct_well_formed_extensions()
    {
        GallerySaver saver = new(_runtime, _root);
        GalleryFile jpg = new(".jpg", () => picture);
        GalleryFile[][] refused = [[], [new("jpg", () => picture)], [jpg, new(".JPG", () => picture)], [new(".j-g", () => picture)]];

        Assert.All(refused, set => Assert.Throws<ArgumentException>(() => { _ = saver.Save(set, "Kestrane", "p", (_, _) => { }); }));
        Assert.Throws<ArgumentNullException>(() => { _ = saver.Save((IReadOnlyList<GalleryFile>)null!, "Kestrane", "p", (_, _) => { }); });
        Assert.Throws<ArgumentNullException>(() => { _ = saver.Save([jpg], null!, "p", (_, _) => { }); });
        Assert.Throws<ArgumentNullException>(() => { _ = saver.Save([jpg], "Kestrane", null!, (_, _) => { }); });
        Assert.Throws<ArgumentNullException>(() => { _ = saver.Save([jpg], "Kestrane", "p", (Action<bool, IReadOnlyList<string>>)null!); });
        Assert.Throws<ArgumentNullException>(() => { _ = saver.Save((byte[])null!, "Kestrane", "p.jpg", Record); });
        Assert.Throws<ArgumentNullException>(() => { _ = saver.Save(picture, "Kestrane", null!, Record); });
        Assert.Throws<ArgumentNullException>(() => { _ = saver.Save(picture, "Kestrane", "p.jpg", (Action<bool, string>)null!); });
        Assert.Throws<ArgumentNullException>(() => new GallerySaver(null!, _root));
        Assert.Throws<ArgumentException>(() => new GallerySaver(_runtime, string.Empty));
        // The working folder is swept of everything in it: never a visible folder, nor one outside the album.
        Assert.All(
            (string[])["saving", ".", "./x", ".a/b", "../.x", ""],
            name => Assert.Throws<ArgumentException>(() => new GallerySaver(_runtime, _root, name)));
        Assert.Empty(Directory.GetFileSystemEntries(_root));
    }

    private void Record(bool success, string path) => _results.Add((success, path));
}

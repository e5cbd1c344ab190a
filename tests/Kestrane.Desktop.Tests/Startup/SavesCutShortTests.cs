using Kestrane.Desktop.Tests.App;
using Kestrane.Engine.Core;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// What report saves killed part-way left in the album holds a client's name and photo: the app's start removes it
/// in the background, the hidden files of earlier versions included, and leaves the user's own files alone.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class SavesCutShortTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-cut-short-").FullName;

    public void Dispose()
    {
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_start_removes_what_killed_saves_left_in_the_album_and_nothing_else()
    {
        string pictures = Path.Combine(_root, "pictures");
        string album = Directory.CreateDirectory(Path.Combine(pictures, "Kestrane")).FullName;
        string unfinished = Directory.CreateDirectory(Path.Combine(album, AppServices.GalleryWorkFolder, "0f3c9a1e5b7d4c2a8e6f1b3d5a7c9e0f.part")).FullName;
        File.WriteAllText(Path.Combine(unfinished, "file.jpg"), "half a report");
        File.WriteAllText(Path.Combine(album, ".4b1d9e7c2a5f8e3b6d0c9a1f7e4b2d8c.part"), "a whole report");
        File.WriteAllText(Path.Combine(album, ".notes.part"), "the user's");
        File.WriteAllText(Path.Combine(album, "kestrane-assessment-Anna-20270103-10-00-00.jpg"), "a report");
        var runtime = new Runtime(new FixedFrameClock(0.1f));

        using (AppServices.Start(runtime, new DataPaths(Path.Combine(_root, "data")), Path.Combine(AppContext.BaseDirectory, "Assets"), pictures))
        {
            Assert.True(runtime.Background.WaitForAll(TimeSpan.FromSeconds(30)), "the start's sweep did not end");
        }

        Assert.Equal(
            [".notes.part", "kestrane-assessment-Anna-20270103-10-00-00.jpg"],
            Directory.GetFiles(album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(album, AppServices.GalleryWorkFolder)));
    }
}

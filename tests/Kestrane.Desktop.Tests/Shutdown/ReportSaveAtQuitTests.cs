using Kestrane.Desktop.Tests.App;
using Kestrane.Desktop.Tests.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>
/// A quit (a signal, the close button) that comes while a report is being written waits for it. The whole app runs
/// in the test's process, so the quit comes at a known point: right after the save button has handed the files to
/// the gallery's worker, while the document is still being made. A signal to a child process could not be timed
/// that surely.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class ReportSaveAtQuitTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-save-at-quit-").FullName;

    public void Dispose()
    {
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task A_report_save_under_way_when_the_quit_comes_leaves_the_picture_and_the_document_whole()
    {
        string data = Path.Combine(_root, "data");
        string album = Path.Combine(_root, "pictures", "Kestrane");
        RegisteredStore.Seed(data);
        using var app = new AppHarness(data, Path.Combine(_root, "pictures"));
        app.WalkToResultsWithAPhoto("Giulia");

        app.Press("Save Report");
        await Task.Run(app.Runtime.RequestQuit, TestContext.Current.CancellationToken); // from another thread, as the signal handler asks
        app.Runtime.Quit();                       // what the host's loop does next

        string[] files = [.. Directory.GetFiles(album).Order(StringComparer.Ordinal)];
        Assert.Equal([".jpg", ".pdf"], files.Select(Path.GetExtension));
        byte[] jpeg = await File.ReadAllBytesAsync(files[0], TestContext.Current.CancellationToken);
        using Texture picture = TextureCodec.Decode(jpeg);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.Equal([0xFF, 0xD9], jpeg[^2..]);
        PdfTools.Run("qpdf", "--check", files[1]);
    }
}

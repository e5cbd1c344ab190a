using Kestrane.Desktop.Tests.App;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>The window's close button on the real app: with no assessment to lose it ends the app as "Close the app" does.</summary>
[Collection(AppCollection.Name)]
public sealed class CloseButtonTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-close-button-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void With_no_assessment_on_screen_the_close_button_ends_the_app_at_once_and_cleanly()
    {
        RegisteredStore.Seed(AppProcess.DataFolder(_root));
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display, _root);
        WindowPointer window = WindowPointer.Find(app);
        app.WaitForLine("[DB] Is User registered 1"); // the welcome page opens

        CloseButton.Press(display, window.Window);

        int ended = app.WaitForExit();
        Assert.True(ended == 0, $"The app ended with code {ended}, not 0; it wrote:\n{app.Output()}");
    }
}

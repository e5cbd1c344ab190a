using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Tests.Rendering;
using Kestrane.Desktop.Tests.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// A client whose name the shipped fonts cannot draw (CJK): the form takes it, every screen and the report picture
/// draw it from an installed font that has it, the report's files are named with it, and the PDF keeps it as text in
/// that font, embedded.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FallbackNameTests(WindowFixture fixture) : IDisposable
{
    private const string Name = "王小明";
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-fallback-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Kestrane.Assessment.Data.Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [CoveringFontFact(Name, NeedsWindow = true)]
    public void A_cjk_name_is_taken_drawn_on_screen_and_in_the_report_picture_and_written_in_the_pdf()
    {
        // Synchronous throughout: the window's drawing context belongs to this thread, and an await may resume on another.
        string data = Path.Combine(_root, "data");
        string pictures = Path.Combine(_root, "pictures");
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n"); // no photo: the report's name stands alone
        using var app = new AppHarness(data, pictures, fixture.Window!.Backend);
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.ExpectError("One Trust Error"); // no consent service runs here (NameTheFontsLackTests sends such a name)
        app.Type("First Name", "小明");
        app.Type("Surname", "王");
        app.Type("E-mail", "wang@example.cn");
        app.Choose("Box");
        app.Frames(2);
        Shot(app, "fallback-registration.png");
        Assert.True(app.IsPressable("Next"), "The form refuses the name.");
        using (Texture screen = Screenshot.Take(app.Runtime, app.Renderer))
        {
            // The surname's field: the first name's has the keyboard, its text selected.
            AssertDrawnFromFallback(screen, Shown(app.Object("Surname"), "王"));
        }

        app.Press("Next");

        app.Type("Client Name", Name);
        app.AnswerEveryQuestionWithoutAPhoto();

        Label summaryName = app.Visible<Label>("Client");
        Assert.Equal(Name, summaryName.Text);
        Shot(app, "fallback-summary.png");
        using (Texture screen = Screenshot.Take(app.Runtime, app.Renderer))
        {
            AssertDrawnFromFallback(screen, summaryName);
        }

        app.Press("Next");
        app.SaveReport();

        string album = Path.Combine(pictures, "Kestrane");
        string jpeg = Assert.Single(Directory.GetFiles(album, "*.jpg"));
        Assert.StartsWith($"kestrane-assessment-{Name}-", Path.GetFileName(jpeg), StringComparison.Ordinal);
        File.Copy(jpeg, Path.Combine(PixelAssert.OutputFolder, "fallback-report.jpg"), overwrite: true);

        // The report picture is drawn as the screen is: its name label, cut out of the JPEG, has the installed font's glyphs.
        using (Texture report = TextureCodec.Decode(File.ReadAllBytes(jpeg)))
        {
            AssertDrawnFromFallback(report, Shown(app.Object("Report Client"), Name));
        }

        app.RunUntil(() => Directory.GetFiles(album, "*.pdf").Length == 1, "the report's PDF");
        string pdf = Path.ChangeExtension(jpeg, ".pdf");
        Assert.Contains(Name, PdfTools.Text(pdf), StringComparison.Ordinal);
        Assert.Contains(PdfTools.Fonts(pdf), f => f.Embedded && !f.Name.Contains("DejaVu", StringComparison.Ordinal));
    }

    private static Label Shown(SceneObject owner, string text) =>
        owner.GetComponentsInChildren<Label>(includeInactive: false).Single(l => l.ShownText == text);

    /// <summary>
    /// The label's line (its box is in pixels of the picture its canvas is drawn into) cut out of that picture shows the
    /// glyphs of the installed font the fallback found, not the shipped font's empty boxes.
    /// </summary>
    private static void AssertDrawnFromFallback(Texture picture, Label label)
    {
        // The rows of its line of text, not the box's edges (a field's outline).
        Rect box = label.RectTransform.WorldRect;
        float top = box.YMax - label.Layout.TopOffset(box.Height, label.VerticalAlignment);
        float[] drawn = InkProfile.Columns(picture, (int)box.X, (int)(top - label.Layout.Height), (int)box.Width, (int)label.Layout.Height, Palette.ink);
        float[] expected = InkProfile.Reference(Fonts.Fallback.FileFor(label.ShownText[0], label.Font?.IsBold == true)!.Value, label.ShownText, label.Layout.Face!.PixelSize);
        double difference = InkProfile.Difference(drawn, expected);
        Assert.True(difference < 0.1, $"'{label.SceneObject.Name}' differs from the installed font's glyphs by {difference:P1}");
    }

    private static void Shot(AppHarness app, string name)
    {
        using Texture shot = Screenshot.Take(app.Runtime, app.Renderer);
        Directory.CreateDirectory(PixelAssert.OutputFolder);
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, name), TextureCodec.EncodePng(shot));
    }
}

using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Desktop.Tests.App;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.Results;

/// <summary>
/// The report's A4 PDF as a reader gets it, checked with the Debian tools: saved by the real app beside the JPEG,
/// it passes qpdf's check, its text (name, date, scores, areas) is text in the language shown, its fonts are embedded
/// subsets, the photo is one JPEG image, and a rendered page shows the graph and the photo where the layout put them.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class ReportPdfTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-pdf-{Guid.NewGuid():N}");

    public ReportPdfTests() => Directory.CreateDirectory(_root);

    public static TheoryData<string> ShippedLanguages() => [.. PageTourTests.ShippedLanguages().Select(row => row.Data.Item1).Distinct()];

    public void Dispose()
    {
        Services.Reset();
        Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Saving_writes_the_pdf_beside_the_jpeg_as_a_real_document_in_the_language_shown(string language)
    {
        string pictures = Path.Combine(_root, "pictures");
        using var app = new AppHarness(Path.Combine(_root, "data"), pictures);
        var tour = new PageTour(app, language, products: true);
        tour.Walk();
        string album = Path.Combine(pictures, "Kestrane");
        Label popupText = app.Object("Report Popup").FindDescendant("Text")!.GetComponent<Label>()!;
        app.RunUntil(() => popupText.Text.Length > 0, "the saver's answer");

        // A pair: one name, two extensions; the popup names the folder and the two formats, never the file.
        string jpeg = Assert.Single(Directory.GetFiles(album, "*.jpg"));
        string pdf = Assert.Single(Directory.GetFiles(album, "*.pdf"));
        Assert.Equal(Path.ChangeExtension(jpeg, ".pdf"), pdf);
        Assert.StartsWith("kestrane-assessment-Maximiliane Annalena", Path.GetFileName(pdf), StringComparison.Ordinal);
        Assert.DoesNotContain(':', Path.GetFileName(pdf));
        string popup = popupText.Text;
        Assert.Contains("JPEG", popup, StringComparison.Ordinal);
        Assert.Contains("PDF", popup, StringComparison.Ordinal);
        Assert.DoesNotContain("Maximiliane", popup, StringComparison.Ordinal);

        PdfTools.Run("qpdf", "--check", pdf);
        // The fonts are cut down to the letters used: a whole font alone would be several times this size.
        long fontFiles = new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" }.Sum(f => new FileInfo(Path.Combine(Fonts.Folder, f)).Length);
        Assert.True(new FileInfo(pdf).Length < fontFiles / 4, $"the PDF holds {new FileInfo(pdf).Length} B");

        // What the report picture says, the PDF says as text. The document reads the terms as the table writes them,
        // so in a left-to-right language they are the picture's texts to the letter.
        ReportDocument document = (ReportDocument)app.Runtime.FindFirst<ReportSavePicture>()!._document!;
        ReportText said = document.Read();
        string[] says = [said.Client, said.Date, .. said.Answers.Select(a => a.Text), .. said.Stages.Select(s => s.Score!)];
        if (!said.RightToLeft)
        {
            SceneObject report = app.Object("Report");
            string[] labels = ["Report Client", "Date", .. AnswerRows.All.Select(r => r.Name), .. AnswerRows.stages.Select(s => s.Name + " Score")];
            // Without the time of day, which the minute turning between the save and this reading may change.
            static string WithoutTime(string text) => System.Text.RegularExpressions.Regex.Replace(text, @"\d{1,2}:\d{2}", "hh:mm");
            Assert.Equal(says.Select(WithoutTime), labels.Select(name => WithoutTime(report.FindDescendant(name)!.GetComponent<Label>()!.Text)));
        }

        Assert.Equal(tour.ClientName, said.Client);
        string text = PdfTools.Text(pdf);

        // pdftotext rebuilds a line from where its glyphs stand, and where a right-to-left line turns direction (an
        // Arabic month between two numbers, a score before its stage words) it places the neutral characters and
        // spaces at the boundary on the other side: there every word must be found, each one whole.
        // The document is read again here, on the wall clock: the minute may have turned since the save, so the time
        // of day is checked for its form only.
        foreach (string expected in says)
        {
            string flat = PdfTools.Flat(expected);
            if (ReferenceEquals(expected, said.Client))
            {
                // The whole name, wrapped inside its long surname where a line ends: whole once the breaks are left out.
                Assert.Contains(flat.Replace(" ", string.Empty, StringComparison.Ordinal), text.Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
                continue;
            }

            bool isDate = ReferenceEquals(expected, said.Date);
            // The date's comma is a separator that the rebuilt line may put on either side of its space.
            foreach (string word in isDate ? flat.Split([' ', '،'], StringSplitOptions.RemoveEmptyEntries) : said.RightToLeft ? flat.Split(' ') : [flat])
            {
                if (isDate && System.Text.RegularExpressions.Regex.IsMatch(word, @"^\d{1,2}:\d{2}$"))
                {
                    Assert.Matches(@"\d{1,2}:\d{2}", text);
                    continue;
                }

                Assert.Contains(word, text, StringComparison.Ordinal);
            }
        }

        List<(string Name, bool Embedded, bool Subset)> fonts = PdfTools.Fonts(pdf);
        Assert.NotEmpty(fonts);
        Assert.All(fonts, f => Assert.True(f.Embedded && f.Subset && f.Name.Contains('+', StringComparison.Ordinal), $"font {f.Name} is not an embedded subset"));
        Assert.Equal([(1, "jpeg")], PdfTools.Images(pdf));

        AssertPhotoAndGraphDrawn(pdf, said, ReportPdf.Render(said, ReportPdf.Assets.Shipped).Where);
    }

    [Fact]
    public void Long_content_breaks_between_lines_onto_new_pages_and_nothing_crosses_the_margins()
    {
        string longName = string.Concat(Enumerable.Repeat("Maria-Vittoria ", 12)).Trim();
        string unbroken = string.Concat(Enumerable.Repeat("Unbroken", 40));
        string[] areas = [.. Enumerable.Range(1, 70).Select(i => $"Area number {i} with a long name"), unbroken];
        string treatment = string.Join(' ', Enumerable.Range(1, 500).Select(i => $"word{i}"));
        ReportText text = Fixture(longName, areas, treatment, rightToLeft: false);
        string pdf = Kept("report-long.pdf");
        File.WriteAllBytes(pdf, ReportPdf.Write(text, ReportPdf.Assets.Shipped));

        PdfTools.Run("qpdf", "--check", pdf);
        int pages = PdfTools.Pages(pdf);
        Assert.True(pages >= 3, $"{pages} pages");
        for (int page = 2; page <= pages; page++)
        {
            // A loose page says whose report it belongs to, with the whole name however many lines it takes.
            string number = page.ToString(CultureInfo.InvariantCulture);
            Assert.StartsWith(longName + " · ", PdfTools.Text(pdf, "-f", number, "-l", number), StringComparison.Ordinal);
        }

        string all = PdfTools.Text(pdf);
        Assert.Contains(longName, all, StringComparison.Ordinal);
        Assert.All(areas[..^1], a => Assert.Contains(a, all, StringComparison.Ordinal));
        // A word wider than its column is broken between letters, none lost.
        Assert.Equal(unbroken, string.Concat(Words(pdf).Where(w => w.Text.Length > 8 && unbroken.Contains(w.Text, StringComparison.Ordinal)).Select(w => w.Text)));
        Assert.Contains(treatment, all, StringComparison.Ordinal);
        Assert.Contains(text.Note, all, StringComparison.Ordinal);
        foreach (Word word in Words(pdf))
        {
            Assert.True(
                word.Left >= ReportPdf.Margin - 0.5f && word.Right <= ReportPdf.PageWidth - ReportPdf.Margin + 0.5f && word.Top >= ReportPdf.Margin - 0.5f && word.Bottom <= ReportPdf.PageHeight - ReportPdf.Margin + 2f,
                $"'{word.Text}' on page {word.Page} at ({word.Left}, {word.Top})–({word.Right}, {word.Bottom}) crosses the margins");
        }
    }

    [Fact]
    public void Arabic_is_shaped_joined_stays_findable_and_digits_inside_it_keep_their_order()
    {
        ReportText text = Fixture("مرحبا 123", ["الجبهة"], "تقشير", rightToLeft: true);
        string pdf = Kept("report-arabic.pdf");
        File.WriteAllBytes(pdf, ReportPdf.Write(text, ReportPdf.Assets.Shipped));

        string all = PdfTools.Text(pdf);
        Assert.All(["مرحبا", "123", "الجبهة", "تقشير"], word => Assert.Contains(word, all, StringComparison.Ordinal));
        List<Word> words = Words(pdf);
        Word digits = words.Single(w => w.Text == "123");
        // The word boxes hold their glyphs in drawing order, so from the left.
        Word greeting = words.Single(w => PdfTools.Flat(w.Text) is "مرحبا" or "ابحرم");
        // Read from the right: the greeting first, then the number, whose digits read left to right.
        Assert.True(digits.Right <= greeting.Left + 0.5f, $"123 at {digits.Left}–{digits.Right}, the greeting at {greeting.Left}–{greeting.Right}");
    }

    [CoveringFontFact("王小明佐藤")]
    public void A_name_the_shipped_fonts_lack_is_written_from_an_installed_font_embedded_as_a_subset()
    {
        ReportText text = Fixture("王小明", ["Forehead"], "Anna 佐藤 Rossi", rightToLeft: false);
        string pdf = Kept("report-cjk.pdf");
        File.WriteAllBytes(pdf, ReportPdf.Write(text, ReportPdf.Assets.Shipped));

        PdfTools.Run("qpdf", "--check", pdf);
        string all = PdfTools.Text(pdf);
        Assert.Contains("王小明", all, StringComparison.Ordinal);
        Assert.Contains("Anna 佐藤 Rossi", all, StringComparison.Ordinal);
        List<(string Name, bool Embedded, bool Subset)> fonts = PdfTools.Fonts(pdf);
        Assert.Contains(fonts, f => !f.Name.Contains("DejaVu", StringComparison.Ordinal));
        Assert.All(fonts, f => Assert.True(f.Embedded && f.Subset, $"font {f.Name} is not an embedded subset"));
        // Cut to the letters used: a CJK font whole is megabytes.
        Assert.True(new FileInfo(pdf).Length < 200_000, $"the PDF holds {new FileInfo(pdf).Length} B");
    }

    [Fact]
    public void The_document_reads_right_to_left_terms_in_reading_order_as_the_table_writes_them()
    {
        using var store = new Kestrane.Engine.Storage.SqliteKeyValueStore(Path.Combine(_root, "store.db"));
        var terms = new Kestrane.Engine.Localization.LocalizationService(store, [Kestrane.Engine.Localization.LocalizationTable.Parse(new StringReader("Key,English [en],Arabic [ar]\nreport.title,Report,تقرير 2026\nonly.en,Only English,\n"), "t.csv")]);
        Assert.True(terms.TrySetLanguage("ar"));

        Assert.Equal("تقرير 2026", ReportContent.AsWritten(terms, "report.title"));
        Assert.Equal("Only English", ReportContent.AsWritten(terms, "only.en"));
        Assert.True(terms.IsRightToLeft); // the document's direction is the interface's
        Assert.True(terms.TrySetLanguage("en"));
        Assert.False(terms.IsRightToLeft);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_right_to_left_page_is_mirrored_text_and_all(bool rightToLeft)
    {
        ReportText text = Fixture("Anna Rossi", ["Forehead"], "Peeling", rightToLeft);
        string pdf = Kept(rightToLeft ? "report-rtl.pdf" : "report-ltr.pdf");
        (byte[] bytes, ReportPdf.Placement where) = ReportPdf.Render(text, ReportPdf.Assets.Shipped);
        File.WriteAllBytes(pdf, bytes);

        Word name = Words(pdf).Single(w => w.Text == "Rossi");
        float middle = ReportPdf.PageWidth / 2f;
        Assert.Equal(rightToLeft, name.Left > middle);
        Assert.Equal(rightToLeft, where.Photo.Left > middle);
        Assert.Equal(rightToLeft, where.Graph.Left > middle);
        if (rightToLeft)
        {
            // Right-aligned: the name ends at the right margin, less the logo's room on the left in the mirror.
            Assert.InRange(name.Right, ReportPdf.PageWidth - ReportPdf.Margin - 56f - 16f - 1f, ReportPdf.PageWidth - ReportPdf.Margin - 56f - 16f + 1f);
        }
    }

    // Kept beside the pixel tests' pictures, for a look.
    private static string Kept(string name)
    {
        Directory.CreateDirectory(Rendering.PixelAssert.OutputFolder);
        return Path.Combine(Rendering.PixelAssert.OutputFolder, name);
    }

    /// <summary>Renders the photo's and the graph's page and looks at the photo's middle and at the three score points.</summary>
    private void AssertPhotoAndGraphDrawn(string pdf, ReportText said, ReportPdf.Placement where)
    {
        const int dpi = 144;
        const float scale = dpi / 72f;
        using Texture page = Render(pdf, where.PhotoPage, dpi);
        ReportText.Photo photo = said.Picture!;
        int middle = (((photo.Height / 2) * photo.Width) + (photo.Width / 2)) * 4;
        var expected = Color4.FromBytes(photo.Rgba[middle], photo.Rgba[middle + 1], photo.Rgba[middle + 2]);
        AssertNear(expected, Pixel(page, where.Photo.MidX * scale, where.Photo.MidY * scale), "the photo's middle");

        Assert.Equal(where.PhotoPage, where.GraphPage);
        float unit = where.Graph.Width / ReportContent.GraphSize;
        for (int axis = 0; axis < said.Axes.Count; axis++)
        {
            float radius = GraphShape.MarkerRadius((int)said.Axes[axis].Value, ReportContent.GraphSize) * unit;
            System.Numerics.Vector2 direction = GraphShape.Direction(axis);
            float x = where.Graph.MidX + (direction.X * radius), y = where.Graph.MidY - (direction.Y * radius);
            AssertNear(Palette.teal, Pixel(page, x * scale, y * scale), $"the {GraphShape.axes[axis].Axis} point");
        }
    }

    private Texture Render(string pdf, int pageIndex, int dpi)
    {
        string stem = Path.Combine(_root, "page");
        string page = (pageIndex + 1).ToString(CultureInfo.InvariantCulture);
        PdfTools.Run("pdftoppm", "-r", dpi.ToString(CultureInfo.InvariantCulture), "-f", page, "-l", page, "-singlefile", "-png", pdf, stem);
        return TextureCodec.Decode(File.ReadAllBytes(stem + ".png"));
    }

    // Textures keep their rows bottom-up.
    private static Color4 Pixel(Texture page, float x, float y) => page.GetPixel((int)x, page.Height - 1 - (int)y);

    private static void AssertNear(Color4 expected, Color4 actual, string what) =>
        Assert.True(
            Math.Abs(expected.RByte - actual.RByte) <= 24 && Math.Abs(expected.GByte - actual.GByte) <= 24 && Math.Abs(expected.BByte - actual.BByte) <= 24,
            $"{what}: expected {expected}, got {actual}");

    private static ReportText Fixture(string client, string[] areas, string treatment, bool rightToLeft) => new(
        "Assessment report",
        client,
        "23 December 2026, 14:05",
        rightToLeft,
        [new("Gender", "Female"), new("Age range", "40–49"), new("Ethnic group", "Caucasian", Portrait: "ethnic-1"), new("Phototype", "III", Swatch: Palette.sand)],
        null,
        "No photo was taken.",
        [new("Bone ageing", "Early", Score: "1/3"), new("Tissue ageing", "Advanced", Score: "3/3"), new("Dermal ageing", "Static wrinkles", Score: "2/3")],
        [new("Derma", 2f), new("Bone", 1f), new("Fat", 3f)],
        [new("Fat-tissue areas", "No fat-tissue area was chosen."), new("Wrinkle areas", string.Join('\n', areas))],
        "Suggested treatments",
        [new("Treatment", treatment)],
        "This report summarises a consultation on facial ageing. It is not a diagnosis.");

    /// <summary>Every word pdftotext finds, with its page (from 1) and box in points.</summary>
    private static List<Word> Words(string pdf)
    {
        var words = new List<Word>();
        int page = 0;
        foreach (string line in PdfTools.Run("pdftotext", "-bbox", pdf, "-").Split('\n'))
        {
            string trimmed = line.Trim();
            if (trimmed.StartsWith("<page", StringComparison.Ordinal))
            {
                page++;
            }
            else if (trimmed.StartsWith("<word", StringComparison.Ordinal))
            {
                float Attribute(string name)
                {
                    int at = trimmed.IndexOf($" {name}=\"", StringComparison.Ordinal) + name.Length + 3;
                    return float.Parse(trimmed[at..trimmed.IndexOf('"', at)], CultureInfo.InvariantCulture);
                }

                string word = trimmed[(trimmed.IndexOf('>', StringComparison.Ordinal) + 1)..trimmed.LastIndexOf("</word>", StringComparison.Ordinal)];
                words.Add(new Word(page, System.Net.WebUtility.HtmlDecode(word), Attribute("xMin"), Attribute("yMin"), Attribute("xMax"), Attribute("yMax")));
            }
        }

        return words;
    }

    private sealed record Word(int Page, string Text, float Left, float Top, float Right, float Bottom);
}

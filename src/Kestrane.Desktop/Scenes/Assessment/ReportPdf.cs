using System.Collections.Concurrent;
using System.Numerics;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using SkiaSharp;
using Svg.Skia;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The report as an A4 portrait PDF, in points (1/72 inch) with 48-point margins. From the top: the logo beside the
/// title, the client's name and the date and time; the profile panel (the photo beside the profile's answers); the
/// graph beside the three ageing stages and their scores; the fat-tissue and wrinkle areas; the suggested treatments,
/// one panel a row; the note. The answers come in the summary's order and words (<see cref="ReportText.Answers"/>).
/// Text is drawn as shaped text in the shipped fonts, letters they lack in a system font that has them (searchable,
/// embedded as subsets); the graph, the panels and the pictures are vector shapes; the photo is embedded once, as
/// JPEG. The first three blocks keep together; the areas, the panels and the note break between lines onto a new page
/// when they run long. A right-to-left language mirrors the page. Every page after the first starts with the client's
/// name and the date, over a rule. Type sizes, colours and the graph's geometry are the report picture's own design
/// values.
/// </summary>
internal static class ReportPdf
{
    public const float PageWidth = 595.28f;
    public const float PageHeight = 841.89f;
    public const float Margin = 48f;
    public const float GraphPoints = 184f;

    /// <summary>Points per reference unit of the 1080-wide design for type, radii and the graph's dots.</summary>
    public const float PointsPerUnit = 0.3f;

    private const float ContentWidth = PageWidth - (2 * Margin);
    private const float Padding = 12f;
    private const float Gap = 20f;
    private const float PhotoWidth = 150f;
    private const float PhotoHeight = PhotoWidth * 368f / 320f;
    private const float LeadSize = AnswerRows.LeadSize * PointsPerUnit;
    private const float LeadGap = 24f * PointsPerUnit;
    private const float ScoreWidth = 40f;
    private const int PhotoQuality = 85;

    /// <summary>Between the client's name and the date in the running head of the pages after the first.</summary>
    private const string HeadSeparator = " · ";

    // Parsed once and kept: a recorded picture is immutable, so documents written at once can all play it back.
    private static readonly ConcurrentDictionary<string, Lazy<SKSvg>> svgs = new();

    private static readonly float headingSize = TypeScale.Heading * PointsPerUnit;
    private static readonly float bodySize = TypeScale.Body * PointsPerUnit;
    private static readonly float captionSize = TypeScale.Caption * PointsPerUnit;

    /// <summary>Where the writer finds the fonts, the letters they lack (null: nowhere) and the SVG pictures.</summary>
    public sealed record Assets(string FontFolder, string PictureFolder, FontFallback? Fallback = null)
    {
        public static Assets Shipped => new(Fonts.Folder, Pictures.Folder, Fonts.Fallback);
    }

    /// <summary>Where the photo and the graph went: page index (from 0) and rectangle in points, top-left origin.</summary>
    public sealed record Placement(int Pages, int PhotoPage, SKRect Photo, int GraphPage, SKRect Graph);

    public static byte[] Write(ReportText text, Assets assets) => Render(text, assets).Pdf;

    public static (byte[] Pdf, Placement Where) Render(ReportText text, Assets assets)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(assets);
        using var stream = new MemoryStream();
        // A new metadata value has every field zero: an encoding quality of 0 would re-encode pictures at the lowest
        // JPEG quality. Lossless keeps the SVG pictures' fallbacks sharp; the photo's JPEG bytes are passed through as they are.
        var metadata = new SKDocumentPdfMetadata
        {
            Title = text.Title,
            Creator = "Kestrane Assessment",
            RasterDpi = SKDocument.DefaultRasterDpi,
            EncodingQuality = SKDocumentPdfMetadata.DefaultEncodingQuality,
        };
        Placement where;
        using (var writer = new Writer(stream, metadata, text.RightToLeft, assets, Coverage(text)))
        {
            where = writer.Report(text);
        }

        return (stream.ToArray(), where);
    }

    /// <summary>Every text the report draws: the fonts embedded hold these letters only.</summary>
    private static string Coverage(ReportText text) => string.Concat(
        [
            text.Title, text.Client, HeadSeparator, text.Date, text.NoPhoto, text.SuggestionsHeading, text.Note,
            .. text.Answers.SelectMany(a => new[] { a.Caption, a.Text, a.Score ?? string.Empty }),
            .. text.Axes.Select(a => a.Caption),
            .. text.Suggestions.SelectMany(c => new[] { c.Heading, c.Text }),
        ]);

    private static SKColor Sk(Color4 c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static float LineHeight(float size) => size * 1.35f;

    /// <summary>One write: the document, its open page and the pen's height on it.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly SKDocument _document;
        private readonly bool _rtl;
        private readonly Assets _assets;
        private readonly DocumentFace _regular;
        private readonly DocumentFace _bold;
        private SKCanvas? _canvas;
        private int _page = -1;
        private float _y;
        private List<Line> _runningHead = [];

        public Writer(Stream stream, SKDocumentPdfMetadata metadata, bool rightToLeft, Assets assets, string coverage)
        {
            _document = SKDocument.CreatePdf(stream, metadata) ?? throw new InvalidOperationException("The PDF backend is not available.");
            _rtl = rightToLeft;
            _assets = assets;
            _regular = new DocumentFace(Path.Combine(assets.FontFolder, "DejaVuSans.ttf"), coverage, rightToLeft, assets.Fallback);
            _bold = new DocumentFace(Path.Combine(assets.FontFolder, "DejaVuSans-Bold.ttf"), coverage, rightToLeft, assets.Fallback);
        }

        private SKCanvas Canvas => _canvas!;

        private float Room => PageHeight - Margin - _y;

        // Where a page's own content starts: under the running head after the first page.
        private float ContentTop => _page == 0 ? Margin : Margin + Height(_runningHead) + 16f;

        public Placement Report(ReportText text)
        {
            _runningHead = Lines(text.Client.Length > 0 ? text.Client + HeadSeparator + text.Date : text.Date, _regular, captionSize, Palette.inkSoft, ContentWidth);
            NewPage();
            Header(text);
            (int photoPage, SKRect photo) = Profile(text);
            (int graphPage, SKRect graph) = Scores(text);
            Areas(text);
            Suggestions(text);
            Paragraph(text.Note, _regular, captionSize, Palette.inkSoft);
            return new Placement(_page + 1, photoPage, photo, graphPage, graph);
        }

        public void Dispose()
        {
            if (_canvas is not null)
            {
                _document.EndPage();
            }

            _document.Close();
            _document.Dispose();
            _regular.Dispose();
            _bold.Dispose();
        }

        private void NewPage()
        {
            if (_canvas is not null)
            {
                _document.EndPage();
            }

            _canvas = _document.BeginPage(PageWidth, PageHeight);
            _page++;
            _y = Margin;
            if (_page > 0)
            {
                // A page after the first says whose report it continues, so loose printed pages find their file: the
                // whole name, on as many lines as it takes.
                _y = DrawLines(_runningHead, Margin, _y, ContentWidth) + 4f;
                using var rule = new SKPaint { Color = Sk(Palette.line), StrokeWidth = 0.5f, IsAntialias = true };
                Canvas.DrawLine(Margin, _y, PageWidth - Margin, _y, rule);
                _y += 12f;
            }
        }

        /// <summary>Starts a new page unless <paramref name="height"/> fits, or the page is still empty.</summary>
        private void Need(float height)
        {
            if (height > Room && _y > ContentTop)
            {
                NewPage();
            }
        }

        private void Header(ReportText text)
        {
            const float logo = 56f;
            const float left = Margin + logo + 16f;
            const float width = PageWidth - Margin - left;
            List<Line> lines = [.. Lines(text.Title, _bold, headingSize, Palette.ink, width), .. Lines(text.Client, _bold, bodySize, Palette.ink, width), .. Lines(text.Date, _regular, captionSize, Palette.inkSoft, width)];
            DrawSvg("logo", Box(Margin, _y, logo, logo));
            float bottom = DrawLines(lines, left, _y, width);
            _y = MathF.Max(bottom, _y + logo) + Gap;
        }

        private (int Page, SKRect Photo) Profile(ReportText text)
        {
            const float rowsLeft = Padding + PhotoWidth + 20f;
            const float rowsWidth = ContentWidth - rowsLeft - Padding;
            var rows = new List<(List<Line> Caption, List<Line> Answer, ReportText.Answer Row, float Height)>();
            float rowsHeight = 0f;
            foreach (ReportText.Answer row in text.Profile)
            {
                // A portrait or a swatch follows the answer, as on the screen.
                bool lead = row.Portrait is not null || row.Swatch is not null;
                float width = lead ? rowsWidth - LeadSize - 8f : rowsWidth;
                List<Line> caption = Lines(row.Caption, _regular, captionSize, Palette.inkSoft, width);
                List<Line> answer = Lines(row.Text, _regular, bodySize, Palette.ink, width);
                float height = MathF.Max(Height(caption) + Height(answer), lead ? LeadSize : 0f);
                rows.Add((caption, answer, row, height));
                rowsHeight += height + 10f;
            }

            float panelHeight = MathF.Max(PhotoHeight, rowsHeight) + (2 * Padding);
            Need(panelHeight);
            float top = _y;
            RoundRect(Box(Margin, top, ContentWidth, panelHeight), Palette.beige, 24f * PointsPerUnit);
            SKRect slot = Box(Margin + Padding, top + Padding, PhotoWidth, PhotoHeight);
            RoundRect(slot, Palette.sand, 16f * PointsPerUnit);
            Photo(text, slot);

            float y = top + Padding;
            foreach ((List<Line> caption, List<Line> answer, ReportText.Answer row, float height) in rows)
            {
                // After the widest line of the caption and the answer, as on the screen, never past the row's end.
                float textEnd = caption.Concat(answer).Select(l => l.Face.Measure(l.Text, l.Size)).DefaultIfEmpty(0f).Max();
                float leadLeft = MathF.Min(rowsLeft + textEnd + LeadGap, rowsLeft + rowsWidth - LeadSize);
                SKRect lead = Box(Margin + leadLeft, y + ((height - LeadSize) / 2f), LeadSize, LeadSize);
                if (row.Portrait is not null)
                {
                    DrawSvg(row.Portrait, lead);
                }
                else if (row.Swatch is { } swatch)
                {
                    RoundRect(lead, Palette.inkSoft, LeadSize / 2f);
                    RoundRect(SKRect.Inflate(lead, -1f, -1f), swatch, (LeadSize / 2f) - 1f);
                }

                DrawLines(answer, Margin + rowsLeft, DrawLines(caption, Margin + rowsLeft, y, rowsWidth), rowsWidth);
                y += height + 10f;
            }

            _y = top + panelHeight + Gap;
            return (_page, slot);
        }

        private void Photo(ReportText text, SKRect slot)
        {
            SKRect inner = SKRect.Inflate(slot, -6f, -6f);
            if (text.Picture is not { } photo)
            {
                List<Line> none = Lines(text.NoPhoto, _regular, captionSize, Palette.inkSoft, inner.Width);
                DrawSvg("icon-camera", SKRect.Create(inner.MidX - 24f, inner.MidY - 40f, 48f, 48f));
                DrawLines(none, Margin + Padding + 6f, inner.MidY + 16f, inner.Width, centred: true);
                return;
            }

            byte[] jpeg;
            using (var texture = new Texture(photo.Width, photo.Height))
            {
                photo.Rgba.CopyTo(texture.Pixels);
                jpeg = TextureCodec.EncodeJpeg(texture, PhotoQuality);
            }

            using SKImage image = SKImage.FromEncodedData(jpeg) ?? throw new InvalidDataException("The photo could not be encoded.");
            // Fitted whole in the slot as the live view showed it: turned by the recorded angle, flipped when mirrored.
            float radians = photo.Degrees * MathF.PI / 180f;
            float cos = MathF.Abs(MathF.Cos(radians)), sin = MathF.Abs(MathF.Sin(radians));
            float turnedWidth = (photo.Width * cos) + (photo.Height * sin);
            float turnedHeight = (photo.Width * sin) + (photo.Height * cos);
            float scale = MathF.Min(inner.Width / turnedWidth, inner.Height / turnedHeight);
            float w = photo.Width * scale, h = photo.Height * scale;
            Canvas.Save();
            Canvas.ClipRect(inner);
            Canvas.Translate(inner.MidX, inner.MidY);
            Canvas.RotateDegrees(photo.Degrees);
            if (photo.Mirrored)
            {
                Canvas.Scale(1f, -1f);
            }

            Canvas.DrawImage(image, SKRect.Create(-w / 2f, -h / 2f, w, h), new SKSamplingOptions(SKFilterMode.Linear));
            Canvas.Restore();
        }

        /// <summary>The graph, and beside it each ageing stage: its caption over the answer, the score it gives at the line's end.</summary>
        private (int Page, SKRect Graph) Scores(ReportText text)
        {
            const float rowsLeft = Margin + 16f + GraphPoints + 32f;
            const float rowsWidth = PageWidth - Margin - rowsLeft;
            var rows = new List<(List<Line> Caption, List<Line> Answer, List<Line> Score)>();
            float rowsHeight = 0f;
            foreach (ReportText.Answer stage in text.Stages)
            {
                List<Line> caption = Lines(stage.Caption, _bold, captionSize, Palette.bronze, rowsWidth);
                List<Line> answer = Lines(stage.Text, _regular, bodySize, Palette.ink, rowsWidth - ScoreWidth);
                caption[^1] = caption[^1] with { After = 2f };
                answer[^1] = answer[^1] with { After = 14f };
                rows.Add((caption, answer, Lines(stage.Score ?? string.Empty, _regular, bodySize, Palette.ink, ScoreWidth)));
                rowsHeight += Height(caption) + Height(answer);
            }

            float height = MathF.Max(GraphPoints, rowsHeight);
            Need(height);
            float top = _y;
            SKRect graph = Box(Margin + 16f, top, GraphPoints, GraphPoints);
            Graph(text, graph);
            float y = top + MathF.Max(0f, (GraphPoints - rowsHeight) / 2f);
            foreach ((List<Line> caption, List<Line> answer, List<Line> score) in rows)
            {
                y = DrawLines(caption, rowsLeft, y, rowsWidth);
                DrawLines(score, rowsLeft + rowsWidth - ScoreWidth, y, ScoreWidth, atEnd: true);
                y = DrawLines(answer, rowsLeft, y, rowsWidth - ScoreWidth);
            }

            _y = top + height + Gap;
            return (_page, graph);
        }

        /// <summary>The graph as on the report picture: the rings, the markers, the filled triangle, the points, the axis names.</summary>
        private void Graph(ReportText text, SKRect box)
        {
            float unit = box.Width / ReportContent.GraphSize;
            DrawSvg(GraphShape.Background, box);
            var centre = new SKPoint(box.MidX, box.MidY);
            SKPoint At(Vector2 fromCentre) => new(centre.X + (fromCentre.X * unit), centre.Y - (fromCentre.Y * unit));

            using var paint = new SKPaint { IsAntialias = true, Color = Sk(Palette.line) };
            var points = new SKPoint[GraphShape.axes.Length];
            for (int a = 0; a < GraphShape.axes.Length; a++)
            {
                Vector2 direction = GraphShape.Direction(a);
                for (int k = 0; k < GraphShape.scoreValues.Length; k++)
                {
                    Canvas.DrawCircle(At(direction * GraphShape.MarkerRadius(k, ReportContent.GraphSize)), GraphShape.MarkerDiameter * unit / 2f, paint);
                }

                float value = a < text.Axes.Count ? text.Axes[a].Value : 0f;
                int marker = Math.Clamp((int)MathF.Round(value), 0, GraphShape.scoreValues.Length - 1);
                points[a] = At(direction * GraphShape.MarkerRadius(marker, ReportContent.GraphSize));
            }

            using (var builder = new SKPathBuilder())
            {
                builder.AddPoly(points, true);
                using SKPath fill = builder.Detach();
                paint.Color = Sk(GraphShape.fillColor);
                Canvas.DrawPath(fill, paint);
            }

            paint.Color = Sk(Palette.teal);
            foreach (SKPoint point in points)
            {
                Canvas.DrawCircle(point, GraphShape.PointDiameter * unit / 2f, paint);
            }

            for (int a = 0; a < GraphShape.axes.Length && a < text.Axes.Count; a++)
            {
                // Pinned by the corner nearest the disc, as the picture's labels are (one line: ascent over descent).
                SKPoint anchor = At(GraphShape.LabelAnchor(a, ReportContent.GraphSize));
                Vector2 pivot = GraphShape.LabelPivot(a);
                string caption = text.Axes[a].Caption;
                float x = anchor.X - (pivot.X * _bold.Measure(caption, captionSize));
                float top = anchor.Y - ((1f - pivot.Y) * (_bold.Ascent + _bold.Descent) * captionSize);
                _bold.Draw(Canvas, caption, x, top + (_bold.Ascent * captionSize), captionSize, Sk(Palette.bronze));
            }
        }

        /// <summary>The area lists, each its caption over its lines; a list breaks between lines onto a new page.</summary>
        private void Areas(ReportText text)
        {
            foreach (ReportText.Answer area in text.Areas)
            {
                List<Line> caption = Lines(area.Caption, _regular, captionSize, Palette.inkSoft, ContentWidth);
                List<Line> items = Lines(area.Text, _regular, captionSize, Palette.ink, ContentWidth);
                Need(Height(caption) + items[0].Height);
                _y = DrawLines(caption, Margin, _y, ContentWidth);
                foreach (Line line in items)
                {
                    Need(line.Height);
                    _y = DrawLines([line], Margin, _y, ContentWidth);
                }

                _y += 10f;
            }

            _y += Gap - 10f;
        }

        private void Suggestions(ReportText text)
        {
            if (text.Suggestions.Count == 0)
            {
                return;
            }

            List<Line> heading = Lines(text.SuggestionsHeading, _bold, bodySize, Palette.ink, ContentWidth);
            Need(Height(heading) + 8f + (2 * Padding) + (2 * LineHeight(captionSize)));
            _y = DrawLines(heading, Margin, _y, ContentWidth) + 8f;
            foreach (ReportText.Column panel in text.Suggestions)
            {
                List<Line> lines = [.. Lines(panel.Heading, _bold, captionSize, Palette.tealDeep, ContentWidth - (2 * Padding)), .. Lines(panel.Text, _regular, captionSize, Palette.ink, ContentWidth - (2 * Padding))];
                lines[0] = lines[0] with { Before = 0f };
                Fragmented(lines);
                _y += 12f;
            }

            _y += Gap - 12f;
        }

        /// <summary>A beige panel around <paramref name="lines"/>, continued in a panel of its own on the next page when it runs long.</summary>
        private void Fragmented(List<Line> lines)
        {
            int start = 0;
            while (start < lines.Count)
            {
                Need((2 * Padding) + (2 * LineHeight(captionSize)));
                int end = start;
                float height = 0f;
                while (end < lines.Count && (end == start || (2 * Padding) + height + lines[end].Height <= Room))
                {
                    height += lines[end++].Height;
                }

                RoundRect(Box(Margin, _y, ContentWidth, height + (2 * Padding)), Palette.beige, 24f * PointsPerUnit);
                DrawLines(lines.GetRange(start, end - start), Margin + Padding, _y + Padding, ContentWidth - (2 * Padding));
                _y += height + (2 * Padding);
                start = end;
                if (start < lines.Count)
                {
                    NewPage();
                }
            }
        }

        private void Paragraph(string text, DocumentFace face, float size, Color4 color)
        {
            foreach (Line line in Lines(text, face, size, color, ContentWidth))
            {
                Need(line.Height);
                _y = DrawLines([line], Margin, _y, ContentWidth);
            }
        }

        private List<Line> Lines(string text, DocumentFace face, float size, Color4 color, float width) =>
            [.. face.Wrap(text, size, width).Select(l => new Line(l, face, size, color))];

        private static float Height(List<Line> lines) => lines.Sum(l => l.Height);

        /// <summary>
        /// Draws lines from <paramref name="top"/> in a box, from the reading side (or the other, <paramref name="atEnd"/>);
        /// returns the height under the last one.
        /// </summary>
        private float DrawLines(List<Line> lines, float left, float top, float width, bool centred = false, bool atEnd = false)
        {
            float y = top;
            foreach (Line line in lines)
            {
                y += line.Before;
                float measured = line.Face.Measure(line.Text, line.Size);
                SKRect box = Box(left, y, width, line.Size);
                float x = centred ? box.MidX - (measured / 2f) : _rtl != atEnd ? box.Right - measured : box.Left;
                float baseline = y + ((LineHeight(line.Size) - line.Size) / 2f) + (line.Face.Ascent * line.Size);
                line.Face.Draw(Canvas, line.Text, x, baseline, line.Size, Sk(line.Color));
                y += LineHeight(line.Size) + line.After;
            }

            return y;
        }

        /// <summary>A box given from the page's left edge, mirrored for a right-to-left page.</summary>
        private SKRect Box(float left, float top, float width, float height) =>
            SKRect.Create(_rtl ? PageWidth - left - width : left, top, width, height);

        private void RoundRect(SKRect rect, Color4 color, float radius)
        {
            using var paint = new SKPaint { IsAntialias = true, Color = Sk(color) };
            Canvas.DrawRoundRect(rect, radius, radius, paint);
        }

        /// <summary>An SVG picture as vector shapes, fitted into <paramref name="box"/>.</summary>
        private void DrawSvg(string name, SKRect box)
        {
            SKPicture? picture = svgs.GetOrAdd(Path.Combine(_assets.PictureFolder, name + ".svg"), static path => new Lazy<SKSvg>(() =>
            {
                var svg = new SKSvg();
                svg.Load(path);
                return svg;
            })).Value.Picture;
            if (picture is null || picture.CullRect.Width <= 0f || picture.CullRect.Height <= 0f)
            {
                return;
            }

            Canvas.Save();
            Canvas.Translate(box.Left, box.Top);
            Canvas.Scale(box.Width / picture.CullRect.Width, box.Height / picture.CullRect.Height);
            Canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            Canvas.DrawPicture(picture);
            Canvas.Restore();
        }
    }

    /// <summary>One line of text with its face, size and colour, and room before and after it.</summary>
    private sealed record Line(string Text, DocumentFace Face, float Size, Color4 Color, float Before = 0f, float After = 0f)
    {
        public float Height => Before + LineHeight(Size) + After;
    }
}

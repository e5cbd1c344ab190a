using Kestrane.Assessment.Results;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The report's A4 PDF: what the report says is read on the main thread, the pages are written off it.</summary>
internal sealed class ReportDocument(Func<ReportText> read) : IReportDocument
{
    public string Extension => ".pdf";

    public Func<byte[]> Prepare()
    {
        ReportText text = Read();
        return () => ReportPdf.Write(text, ReportPdf.Assets.Shipped);
    }

    /// <summary>What the report says now, in the language shown.</summary>
    public ReportText Read() => read();
}

namespace Kestrane.Assessment.Results;

/// <summary>A document of the report saved beside its picture, under the same name (the A4 PDF).</summary>
public interface IReportDocument
{
    /// <summary>The file's extension, with its dot.</summary>
    string Extension { get; }

    /// <summary>
    /// Called on the main thread when the report is saved: takes down what the report says now and returns what
    /// writes the document from that, which the gallery saver calls on its worker thread.
    /// </summary>
    Func<byte[]> Prepare();
}

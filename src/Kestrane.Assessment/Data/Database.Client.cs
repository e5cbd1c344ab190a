namespace Kestrane.Assessment.Data;

/// <summary>Whether the record holds an assessment, and whether its report was saved as the record stands.</summary>
public static partial class Database
{
    private static RecordSnapshot? savedReport;

    /// <summary>
    /// Whether the record holds an assessment: a photo, an answer or an area. A name alone is not one: it comes from the
    /// registration, whose consent record the store keeps anyway.
    /// </summary>
    public static bool HoldsAssessment() =>
        photoFrame is not null || photoFull is not null || wrinkles.Count > 0 || fatTissues.Count > 0
        || gender != NotAnswered || age != NotAnswered || ethnicGroup != NotAnswered || photoType != NotAnswered
        || boneAging != NotAnswered || tissueAging != NotAnswered || dermalAging != NotAnswered;

    /// <summary>Whether dropping the record now would lose a client's answers no saved report holds.</summary>
    public static bool HasUnsavedReport() => HoldsAssessment() && (savedReport is null || !savedReport.MatchesRecord());

    /// <summary>A report of the record as <paramref name="madeOf"/> holds it is saved.</summary>
    internal static void MarkReportSaved(RecordSnapshot madeOf) => savedReport = madeOf;
}

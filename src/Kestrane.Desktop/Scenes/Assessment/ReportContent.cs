using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The one description of what the report says, read by both its layouts (the gallery picture and the A4
/// document): the terms of its headings, the record's answers in the summary's order (<see cref="AnswerRows"/>), the
/// scores, and which design values show them. Each layout places these on its own page; neither holds a text of its
/// own.
/// </summary>
internal static class ReportContent
{
    public const string TitleKey = "report.title";
    public const string NoteKey = "report.note";

    /// <summary>The graph's size on the report picture, in reference units: its dots are sized for it.</summary>
    public const float GraphSize = 320f;

    /// <summary>The graph's three scores by axis (derma, bone, fat).</summary>
    public static readonly Func<ResultsCalc, float>[] axisScores = [c => c.GetDermaValue(), c => c.GetBoneValue(), c => c.GetFatValue()];

    /// <summary>
    /// Takes the report down as it reads now, in the language shown. <paramref name="suggestionShown"/> tells for each
    /// treatment panel whether the results page shows it.
    /// </summary>
    public static ReportText Read(ResultsCalc calc, Func<int, bool> suggestionShown)
    {
        ArgumentNullException.ThrowIfNull(calc);
        ArgumentNullException.ThrowIfNull(suggestionShown);
        LocalizationService localization = Services.Get<LocalizationService>();
        Func<string, string> term = key => AsWritten(localization, key);
        ReportText.Answer[] profile = [.. AnswerRows.profile.Select(r => new ReportText.Answer(term(r.CaptionKey), r.Text(term)))];
        int ethnic = Database.ethnicGroup;
        if (ethnic >= 0 && ethnic < ProfilePage.ethnicTerms.Length)
        {
            profile[2] = profile[2] with { Portrait = $"ethnic-{ethnic + 1}" };
        }

        int phototype = Database.photoType;
        if (phototype >= 0 && phototype < ProfilePage.phototypeColors.Length)
        {
            profile[3] = profile[3] with { Swatch = ProfilePage.phototypeColors[phototype] };
        }

        var suggestions = new List<ReportText.Column>();
        for (int i = 0; i < ResultsPage.treatments.Length; i++)
        {
            if (suggestionShown(i))
            {
                string prefix = ResultsPage.treatments[i].TermPrefix;
                suggestions.Add(new ReportText.Column(term(prefix + ".title"), term(prefix + ".text")));
            }
        }

        return new ReportText(
            term(TitleKey),
            Database.userName ?? string.Empty,
            RecordTexts.Now(),
            localization.IsRightToLeft,
            profile,
            CopyPhoto(),
            term(PhotoShape.NoneKey),
            [.. AnswerRows.stages.Select(r => new ReportText.Answer(term(r.CaptionKey), r.Text(term), Score: RecordTexts.Score(r.Score(calc))))],
            [.. axisScores.Select((score, i) => new ReportText.Axis(term(GraphShape.AxisKey(i)), score(calc)))],
            [.. AnswerRows.areas.Select(r => new ReportText.Answer(term(r.CaptionKey), r.Text(term)))],
            term(ResultsPage.SuggestionsKey),
            suggestions,
            term(NoteKey));
    }

    /// <summary>
    /// A term as the table writes it (in reading order, for a writer that orders and shapes text itself), in the
    /// language shown, else the first language; what the screen shows when neither has it.
    /// </summary>
    public static string AsWritten(LocalizationService localization, string key)
    {
        ArgumentNullException.ThrowIfNull(localization);
        string? shown = localization.CurrentLanguage?.Code;
        if (shown is not null && localization.TryGetText(key, shown, out string text))
        {
            return text;
        }

        return localization.Languages.Count > 0 && localization.TryGetText(key, localization.Languages[0].Code, out text) ? text : localization.Translate(key);
    }

    // A copy, since the record's photo belongs to the main thread and goes with a new client.
    private static ReportText.Photo? CopyPhoto() => Database.photoFrame is { IsDisposed: false } photo
        ? new ReportText.Photo(photo.Width, photo.Height, photo.Pixels.ToArray(), Database.photoRot, Database.photoYMirrored)
        : null;
}

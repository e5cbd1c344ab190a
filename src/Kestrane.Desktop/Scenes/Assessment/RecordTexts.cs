using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The record's answers as the texts a reader sees, in the current language. Each takes an optional translator:
/// by default the terms as the screen shows them; a writer that orders and shapes text itself (the PDF) passes one
/// that gives them as the table holds them.
/// </summary>
internal static class RecordTexts
{
    /// <summary>What shows in place of an answer not given.</summary>
    public const string NotAnsweredKey = "answer.none";

    public const string UnansweredScoresKey = "results.unanswered";

    public static readonly string[] genderTerms = ["gender.male", "gender.female"];

    public static readonly string[] ageTerms = [.. Enumerable.Range(1, 6).Select(i => $"age.range{i}")];

    public static readonly string[] boneTerms = [.. AgeingPage.stageNames.Select(s => $"ageing.bone.{s}")];

    public static readonly string[] tissueTerms = [.. AgeingPage.stageNames.Select(s => $"ageing.tissue.{s}")];

    public static readonly string[] dermalTerms = [.. AgeingPage.dermalNames.Select(s => $"ageing.dermal.{s}")];

    /// <summary>Now, as a date and time in the current language ("3 January 2027, 14:05" in English).</summary>
    public static string Now() => DateTexts.DateAndTime(DateTime.Now, Culture());

    /// <summary>The term of the answer at <paramref name="index"/>; the not-answered term for an answer not given.</summary>
    public static string Answer(string[] terms, int index, Func<string, string>? translate = null) =>
        (translate ?? Translate)(IsAnswered(terms, index) ? terms[index] : NotAnsweredKey);

    /// <summary>
    /// The note under the results' graph that names the scores resting on a question not answered (they count 0), or
    /// nothing when every one was answered.
    /// </summary>
    public static string UnansweredScores()
    {
        var axes = new List<string>();
        (string[] Terms, int Answer)[] byAxis = [(dermalTerms, Database.dermalAging), (boneTerms, Database.boneAging), (tissueTerms, Database.tissueAging)];
        for (int axis = 0; axis < byAxis.Length; axis++)
        {
            if (!IsAnswered(byAxis[axis].Terms, byAxis[axis].Answer))
            {
                axes.Add(Translate(GraphShape.AxisKey(axis)));
            }
        }

        return axes.Count == 0 ? string.Empty : string.Format(CultureInfo.InvariantCulture, Translate(UnansweredScoresKey), string.Join(" · ", axes));
    }

    /// <summary>A score out of the highest one: "2/3" (without spaces, so right-to-left text keeps it one number).</summary>
    public static string Score(float score) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(score)}/{GraphShape.scoreValues.Length - 1}");

    /// <summary>The chosen areas on one line, a dot between two, or the note that none was chosen.</summary>
    public static string Areas(List<int> chosen, (string Term, System.Numerics.Vector2 Point, bool Left)[] areas, string noneTerm, Func<string, string>? translate = null)
    {
        translate ??= Translate;
        var names = new List<string>();
        foreach (int index in chosen)
        {
            if (index >= 0 && index < areas.Length)
            {
                names.Add(translate(areas[index].Term));
            }
        }

        // The space before each dot does not break, so a wrapped list never starts a line with one.
        return names.Count == 0 ? translate(noneTerm) : string.Join("\u00A0· ", names);
    }

    public static string Gender(Func<string, string>? translate = null) => Answer(genderTerms, Database.gender, translate);

    public static string AgeRange(Func<string, string>? translate = null) => Answer(ageTerms, Database.age, translate);

    public static string EthnicGroup(Func<string, string>? translate = null) => Answer(ProfilePage.ethnicTerms, Database.ethnicGroup, translate);

    public static string Phototype(Func<string, string>? translate = null) => Answer(ProfilePage.phototypeTerms, Database.photoType, translate);

    public static string BoneAgeing(Func<string, string>? translate = null) => Answer(boneTerms, Database.boneAging, translate);

    public static string TissueAgeing(Func<string, string>? translate = null) => Answer(tissueTerms, Database.tissueAging, translate);

    public static string DermalAgeing(Func<string, string>? translate = null) => Answer(dermalTerms, Database.dermalAging, translate);

    public static string FatAreas(Func<string, string>? translate = null) => Areas(Database.fatTissues, FaceAreasPage.fatAreas, "report.fat.none", translate);

    public static string WrinkleAreas(Func<string, string>? translate = null) => Areas(Database.wrinkles, FaceAreasPage.wrinkleAreas, "summary.wrinkles.none", translate);

    /// <summary>Whether <paramref name="index"/> is one of the answers (<see cref="Database.NotAnswered"/> is none of them).</summary>
    private static bool IsAnswered(string[] terms, int index) => index >= 0 && index < terms.Length;

    private static string Translate(string key) => Services.Get<LocalizationService>().Translate(key);

    private static CultureInfo Culture()
    {
        try
        {
            return CultureInfo.GetCultureInfo(Services.Get<LocalizationService>().CurrentLanguage?.Code ?? "en");
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}

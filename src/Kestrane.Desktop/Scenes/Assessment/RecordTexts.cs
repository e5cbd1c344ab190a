using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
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
    public static readonly string[] genderTerms = ["gender.male", "gender.female"];

    public static readonly string[] ageTerms = [.. Enumerable.Range(1, 6).Select(i => $"age.range{i}")];

    /// <summary>Now, as a date and time in the current language ("23 December 2026, 14:05").</summary>
    public static string Now() => DateTime.Now.ToString("d MMMM yyyy, HH:mm", Culture());

    /// <summary>The term of the answer at <paramref name="index"/>; a dash when nothing was answered.</summary>
    public static string Answer(string[] terms, int index, Func<string, string>? translate = null) =>
        index >= 0 && index < terms.Length ? (translate ?? Translate)(terms[index]) : "—";

    /// <summary>A score with the words of its stage: "2 / 3 · Static wrinkles".</summary>
    public static string Score(float score, string stagePrefix, string[] stages, Func<string, string>? translate = null)
    {
        int stage = (int)MathF.Round(score);
        string words = stage >= 0 && stage < stages.Length ? (translate ?? Translate)($"{stagePrefix}.{stages[stage]}") : "—";
        return string.Create(CultureInfo.InvariantCulture, $"{stage} / {stages.Length - 1} · ") + words;
    }

    /// <summary>The chosen areas, one a line, or the note that none was chosen.</summary>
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

        return names.Count == 0 ? translate(noneTerm) : string.Join('\n', names);
    }

    public static string Derma(ResultsCalc calc, Func<string, string>? translate = null) => Score(calc.GetDermaValue(), "ageing.dermal", AgeingPage.dermalNames, translate);

    public static string Bone(ResultsCalc calc, Func<string, string>? translate = null) => Score(calc.GetBoneValue(), "ageing.bone", AgeingPage.stageNames, translate);

    public static string Fat(ResultsCalc calc, Func<string, string>? translate = null) => Score(calc.GetFatValue(), "ageing.tissue", AgeingPage.stageNames, translate);

    public static string Gender(Func<string, string>? translate = null) => Answer(genderTerms, Database.gender, translate);

    public static string AgeRange(Func<string, string>? translate = null) => Answer(ageTerms, Database.age, translate);

    public static string EthnicGroup(Func<string, string>? translate = null) => Answer(ProfilePage.ethnicTerms, Database.ethnicGroup, translate);

    public static string Phototype(Func<string, string>? translate = null) => Answer(ProfilePage.phototypeTerms, Database.photoType, translate);

    public static string WrinkleAreas(Func<string, string>? translate = null) => Areas(Database.wrinkles, FaceAreasPage.wrinkleAreas, "summary.wrinkles.none", translate);

    public static string FatAreas(Func<string, string>? translate = null) => Areas(Database.fatTissues, FaceAreasPage.fatAreas, "report.fat.none", translate);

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

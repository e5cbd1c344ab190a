using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The record's answers as the texts a reader sees, in the current language.</summary>
internal static class RecordTexts
{
    public static readonly string[] GenderTerms = ["gender.male", "gender.female"];

    public static readonly string[] AgeTerms = [.. Enumerable.Range(1, 6).Select(i => $"age.range{i}")];

    /// <summary>Now, as a date and time in the current language ("23 December 2026, 14:05").</summary>
    public static string Now() => DateTime.Now.ToString("d MMMM yyyy, HH:mm", Culture());

    /// <summary>The term of the answer at <paramref name="index"/>; a dash when nothing was answered.</summary>
    public static string Answer(string[] terms, int index) =>
        index >= 0 && index < terms.Length ? Translate(terms[index]) : "—";

    /// <summary>A score with the words of its stage: "2 / 3 · Static wrinkles".</summary>
    public static string Score(float score, string stagePrefix, string[] stages)
    {
        int stage = (int)MathF.Round(score);
        string words = stage >= 0 && stage < stages.Length ? Translate($"{stagePrefix}.{stages[stage]}") : "—";
        return string.Create(CultureInfo.InvariantCulture, $"{stage} / {stages.Length - 1} · ") + words;
    }

    /// <summary>The chosen areas, one a line, or the note that none was chosen.</summary>
    public static string Areas(List<int> chosen, (string Term, System.Numerics.Vector2 Point, bool Left)[] areas, string noneTerm)
    {
        var names = new List<string>();
        foreach (int index in chosen)
        {
            if (index >= 0 && index < areas.Length)
            {
                names.Add(Translate(areas[index].Term));
            }
        }

        return names.Count == 0 ? Translate(noneTerm) : string.Join('\n', names);
    }

    public static string Derma(ResultsCalc calc) => Score(calc.GetDermaValue(), "ageing.dermal", AgeingPage.DermalNames);

    public static string Bone(ResultsCalc calc) => Score(calc.GetBoneValue(), "ageing.bone", AgeingPage.StageNames);

    public static string Fat(ResultsCalc calc) => Score(calc.GetFatValue(), "ageing.tissue", AgeingPage.StageNames);

    public static string Gender() => Answer(GenderTerms, Database.gender);

    public static string AgeRange() => Answer(AgeTerms, Database.age);

    public static string EthnicGroup() => Answer(ProfilePage.EthnicTerms, Database.ethnicGroup);

    public static string Phototype() => Answer(ProfilePage.PhototypeTerms, Database.photoType);

    public static string WrinkleAreas() => Areas(Database.wrinkles, FaceAreasPage.WrinkleAreas, "summary.wrinkles.none");

    public static string FatAreas() => Areas(Database.fatTissues, FaceAreasPage.FatAreas, "report.fat.none");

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

/*
 * Builds the client profile questions as four sub-pages of answer tiles, and holds the term and
 * colour lists those tiles share with the loaders and the record's texts. Build is an iterator, so
 * nothing is made until the caller enumerates it, and each step runs only when the next progress
 * value is asked for. Each sub-page hands its toggles to a save component; the last step adds the
 * dots and the one footer that all four share. The caller must enumerate to the end, since the
 * result is set only there.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The client's profile: gender, age range, ethnic group and phototype, one sub-page each, each answered before next.</summary>
internal static class ProfilePage
{
    /// <summary>Skin tones of the eight phototypes, lightest to darkest.</summary>
    public static readonly Color4[] phototypeColors =
    [
        Color4.FromHex("#F7E3D3"), Color4.FromHex("#F0D0B4"), Color4.FromHex("#E2B794"), Color4.FromHex("#CC9A72"),
        Color4.FromHex("#A8754F"), Color4.FromHex("#835635"), Color4.FromHex("#5E3B24"), Color4.FromHex("#3E2617"),
    ];

    /// <summary>
    /// Index 0 gives "phototype.1" and index 7 "phototype.8". Build reads phototypeColors at the
    /// same index, so a ninth term without a ninth colour would throw.
    /// </summary>
    public static readonly string[] phototypeTerms = [.. Enumerable.Range(1, 8).Select(i => $"phototype.{i}")];

    /// <summary>
    /// Order matters: the term at index i goes with picture "ethnic-{i + 1}", here and in
    /// ProfileLoaders, which has four picture slots, and RecordTexts looks the stored answer up by
    /// this index.
    /// </summary>
    public static readonly string[] ethnicTerms = ["ethnic.caucasian", "ethnic.eastAsian", "ethnic.subSaharanAfrican", "ethnic.australoid"];

    /// <summary>Builds the page in steps, a sub-page each (progress 0 to 1); <paramref name="built"/> holds the page and its sub-pages after the last.</summary>
    public static IEnumerable<float> Build(SceneObject canvas, Built<(PageBasic Page, Page[] SubPages)> built)
    {
        PageBasic page = PageShapes.Page(canvas, "Profile", Palette.paper);
        SceneObject root = page.SceneObject;

        PageBasic gender = PageShapes.SubPage(root, "Gender");
        Widgets.Heading(gender.SceneObject, "profile.gender.title", "profile.gender.guidance");
        List<Toggle> genders = TileGrid.Single(gender.SceneObject, 2, 560f, [("gender.male", "gender-male", null), ("gender.female", "gender-female", null)]);
        gender.SceneObject.AddComponent<GenderSave>(s => s._toggles = genders);
        yield return 0.25f;

        PageBasic age = PageShapes.SubPage(root, "Age");
        Widgets.Heading(age.SceneObject, "profile.age.title", "profile.age.guidance");
        // The six ranges match RecordTexts.ageTerms; the casts give the nulls a type, so the
        // tuple's type can be inferred.
        List<Toggle> ages = TileGrid.Single(age.SceneObject, 2, 200f, [.. Enumerable.Range(1, 6).Select(i => ($"age.range{i}", (string?)null, (Color4?)null))]);
        age.SceneObject.AddComponent<AgeSave>(s => s._toggles = ages);
        yield return 0.5f;

        PageBasic ethnic = PageShapes.SubPage(root, "Ethnic Group");
        Widgets.Heading(ethnic.SceneObject, "profile.ethnic.title", "profile.ethnic.guidance");
        List<Toggle> groups = TileGrid.Single(ethnic.SceneObject, 2, 520f, [.. ethnicTerms.Select((t, i) => (t, (string?)$"ethnic-{i + 1}", (Color4?)null))]);
        ethnic.SceneObject.AddComponent<EthnicGroupSave>(s => s._toggles = groups);
        yield return 0.75f;

        PageBasic phototype = PageShapes.SubPage(root, "Phototype");
        Widgets.Heading(phototype.SceneObject, "profile.phototype.title", "profile.phototype.guidance");
        List<Toggle> types = TileGrid.Single(phototype.SceneObject, 4, 250f, [.. phototypeTerms.Select((t, i) => (t, (string?)null, (Color4?)phototypeColors[i]))]);
        phototype.SceneObject.AddComponent<PhototypeSave>(s => s._toggles = types);

        // Made before the footer, because the bar's background reaches behind the flow buttons and
        // they must draw on it.
        PageShapes.BottomBar(root, page, dots: 4, new Dictionary<int, BottomBarViewer.Type> { [2] = BottomBarViewer.Type.Beige });
        (_, Button next) = PageShapes.Footer(root);
        // All four sub-pages share this Next button, so each is tied to it with its own toggles.
        TileGrid.RequireAnswer(gender, genders, next);
        TileGrid.RequireAnswer(age, ages, next);
        TileGrid.RequireAnswer(ethnic, groups, next);
        TileGrid.RequireAnswer(phototype, types, next);
        // Set before the final yield, so a caller that receives 1 can already read the pages.
        built.Value = (page, [gender, age, ethnic, phototype]);
        yield return 1f;
    }
}

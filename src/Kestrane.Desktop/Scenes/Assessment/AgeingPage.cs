/*
 * Builds the ageing step of the assessment as one page with five sub-pages, spread over an
 * iterator so that the caller can show progress between them. Three sub-pages come from StagePage,
 * which returns the page with its answer toggles; the two area pages come from FaceAreasPage. Each
 * gets a save component that is handed its toggles. Nothing is built until the sequence is
 * enumerated, and the result is set only just before the last step, so the caller must run it to
 * the end.
 */
using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// Ageing: bone, tissue, fat-tissue areas, dermal ageing and wrinkle areas, one sub-page each. The three stages are
/// answered before next; the area pages may be left with no area chosen.
/// </summary>
internal static class AgeingPage
{
    /// <summary>
    /// These words are parts of keys, not text on screen: StagePage joins each to a prefix to name
    /// both a term and a picture, so changing one here means changing both of those as well.
    /// </summary>
    public static readonly string[] stageNames = ["none", "early", "visible", "advanced"];
    public static readonly string[] dermalNames = ["none", "dynamic", "static", "deep"];

    /// <summary>Builds the page in steps, a sub-page each (progress 0 to 1); <paramref name="built"/> holds the page and its sub-pages after the last.</summary>
    public static IEnumerable<float> Build(SceneObject canvas, Built<(PageBasic Page, Page[] SubPages)> built)
    {
        PageBasic page = PageShapes.Page(canvas, "Ageing", Palette.paper);
        SceneObject root = page.SceneObject;

        (PageBasic bone, List<Toggle> bones) = StagePage(root, "Bone Ageing", "ageing.bone", "bone", stageNames);
        bone.SceneObject.AddComponent<BoneAgingSave>(s => s._toggles = bones);
        yield return 0.2f;

        (PageBasic tissue, List<Toggle> tissues) = StagePage(root, "Tissue Ageing", "ageing.tissue", "tissue", stageNames);
        tissue.SceneObject.AddComponent<TissueAgingSave>(s => s._toggles = tissues);
        yield return 0.4f;

        PageBasic fat = FaceAreasPage.Build(root, "Fat Tissue Areas", "ageing.fat", FaceAreasPage.fatAreas);
        // The area builder returns only its page, so the toggles are looked up from that page,
        // where StagePage hands its list back directly.
        fat.SceneObject.AddComponent<FatTissuesSave>(s => s._toggles = FaceAreasPage.Toggles(fat));
        yield return 0.6f;

        (PageBasic dermal, List<Toggle> dermals) = StagePage(root, "Dermal Ageing", "ageing.dermal", "dermal", dermalNames);
        dermal.SceneObject.AddComponent<DermalAgingSave>(s => s._toggles = dermals);
        yield return 0.8f;

        PageBasic wrinkles = FaceAreasPage.Build(root, "Wrinkle Areas", "ageing.wrinkles", FaceAreasPage.wrinkleAreas);
        wrinkles.SceneObject.AddComponent<WrinklesSave>(s => s._toggles = FaceAreasPage.Toggles(wrinkles));

        VideoButton(bone, VideoContext.BoneAging);
        VideoButton(tissue, VideoContext.TissueAging);
        VideoButton(fat, VideoContext.FatTissues);
        VideoButton(dermal, VideoContext.DermalAging);
        VideoButton(wrinkles, VideoContext.DermalAging);
        // The keys 2 and 4 are the zero-based places of the fat and wrinkle pages in the sub-page
        // array below; reordering the sub-pages means changing them too.
        PageShapes.BottomBar(root, page, dots: 5, new Dictionary<int, BottomBarViewer.Type> { [2] = BottomBarViewer.Type.Beige, [4] = BottomBarViewer.Type.Beige });
        (_, Button next) = PageShapes.Footer(root);
        // All the sub-pages share this one next button, so each stage page ties its own toggles to
        // it; the area pages are left out because an empty choice is valid there.
        TileGrid.RequireAnswer(bone, bones, next);
        TileGrid.RequireAnswer(tissue, tissues, next);
        TileGrid.RequireAnswer(dermal, dermals, next);
        built.Value = (page, [bone, tissue, fat, dermal, wrinkles]);
        yield return 1f;
    }

    /// <summary>The explanatory video of a sub-page, at the right of its heading.</summary>
    private static void VideoButton(PageBasic page, VideoContext context) =>
        VideoModalShape.Button(Ui.Place(page.SceneObject, "Video", new Vector2(Widgets.ContentRight - 112f, 160f), new Vector2(112f, 112f)), context);

    private static (PageBasic Page, List<Toggle> Answers) StagePage(SceneObject root, string name, string termPrefix, string picturePrefix, string[] stages)
    {
        PageBasic page = PageShapes.SubPage(root, name);
        Widgets.Heading(page.SceneObject, termPrefix + ".title", termPrefix + ".guidance");
        // With the prefixes "ageing.bone" and "bone", the stage "early" gives the term
        // "ageing.bone.early" and the picture "bone-early"; the colour stays null because these
        // tiles carry a picture.
        List<Toggle> answers = TileGrid.Single(page.SceneObject, 2, 520f, [.. stages.Select(stage => ($"{termPrefix}.{stage}", (string?)$"{picturePrefix}-{stage}", (Color4?)null))]);
        return (page, answers);
    }
}

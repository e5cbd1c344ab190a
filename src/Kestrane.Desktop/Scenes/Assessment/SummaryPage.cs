using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// A look back before the results: the client's name and photo, and every answer in the order the report lists them
/// (the profile beside the photo, then the ageing stages and the area lists).
/// </summary>
internal static class SummaryPage
{
    /// <summary>The room an area list takes under its caption, and the gap to the next row.</summary>
    private const float AreaPitch = AnswerRows.AnswerTop + 144f + 16f;

    public static PageBasic Build(SceneObject canvas, out SceneObject photoSlot)
    {
        PageBasic page = PageShapes.Page(canvas, "Summary", Palette.beige);
        SceneObject root = page.SceneObject;
        Widgets.Heading(root, "summary.title", "summary.guidance", top: 96f);
        // The whole name, wrapped, sits on the cards: room for the longest the client-name field keeps in Latin letters
        // (three lines); one of wider letters is drawn smaller, and only what would not fit even then is cut with an
        // ellipsis.
        SceneObject clientPlace = Ui.Place(root, "Client", new Vector2(Widgets.Margin, 296f), new Vector2(Widgets.ContentWidth, 144f));
        Label client = Ui.Text(clientPlace, string.Empty, TypeScale.Body, Palette.ink, valign: VerticalAlignment.Bottom, bold: true);
        root.AddComponent<UsernameLoad>(l => l._text = client);
        clientPlace.AddComponent<ShrinkToRoom>(s => (s._maxHeight, s._minSize) = (144f, TypeScale.Caption));
        clientPlace.AddComponent<EllipsisFit>();

        // Photo and profile follow the reading direction: the photo leads, on the right in a right-to-left language.
        const float top = 456f;
        const float height = 416f;
        photoSlot = Ui.Place(root, "Photo", new Vector2(Widgets.Margin, top), new Vector2(300f, height));
        Ui.Panel(photoSlot, Palette.sand, cornerRadius: 24f);
        photoSlot.AddComponent<MirrorInRightToLeft>();

        SceneObject profile = Ui.Place(root, "Profile", new Vector2(Widgets.Margin + 324f, top), new Vector2(628f, height));
        Ui.Panel(profile, Palette.paper, cornerRadius: 24f);
        profile.AddComponent<MirrorInRightToLeft>();
        AnswerRows.AddProfile(profile, new Vector2(32f, 24f), 628f - 64f);

        float stagesHeight = AnswerRows.stages.Length * AnswerRows.Pitch;
        SceneObject ageing = Ui.Place(root, "Ageing", new Vector2(Widgets.Margin, top + height + 24f), new Vector2(Widgets.ContentWidth, 24f + stagesHeight + (AnswerRows.areas.Length * AreaPitch) + 8f));
        Ui.Panel(ageing, Palette.paper, cornerRadius: 24f);
        AnswerRows.AddStages(ageing, new Vector2(32f, 24f), Widgets.ContentWidth - 64f, AnswerRows.Pitch);
        AnswerRows.AddAreas(ageing, new Vector2(32f, 24f + stagesHeight), Widgets.ContentWidth - 64f, TypeScale.Body, AreaPitch);

        // The keyboard starts on the way on, not on back.
        PageShapes.Footer(root, "summary.next").Next.SceneObject.AddComponent<FocusStart>();
        return page;
    }
}

using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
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

    /// <summary>Three lines of the client's name in body text: the room kept for it above the cards.</summary>
    private const float NameRoom = 144f;

    /// <summary>Six lines in caption text: the most the cards move down to make room for a long name.</summary>
    private const float GrownNameRoom = 224f;

    public static PageBasic Build(SceneObject canvas, out SceneObject photoSlot)
    {
        PageBasic page = PageShapes.Page(canvas, "Summary", Palette.beige);
        SceneObject root = page.SceneObject;
        Widgets.Heading(root, "summary.title", "summary.guidance", top: 96f);
        // The whole name, wrapped, sits on the cards: three lines of body text in the room kept for it, and for a longer
        // one the cards move down, up to six lines of caption text (the longest name the client-name field keeps, of
        // wide letters all the way). What would not fit even then is cut with an ellipsis.
        SceneObject clientPlace = Ui.Place(root, "Client", new Vector2(Widgets.Margin, 296f), new Vector2(Widgets.ContentWidth, NameRoom));
        Label client = Ui.Text(clientPlace, string.Empty, TypeScale.Body, Palette.ink, valign: VerticalAlignment.Bottom, bold: true);
        root.AddComponent<UsernameLoad>(l => l._text = client);

        // Photo and profile follow the reading direction: the photo leads, on the right in a right-to-left language.
        // They mirror inside the stage-wide band of cards, which moves down under a long name.
        const float height = 416f;
        float stagesHeight = AnswerRows.stages.Length * AnswerRows.Pitch;
        float ageingHeight = 24f + stagesHeight + (AnswerRows.areas.Length * AreaPitch) + 8f;
        SceneObject cards = Ui.Place(root, "Cards", new Vector2(0f, 296f + NameRoom + 16f), new Vector2(Ui.StageWidth, height + 24f + ageingHeight));
        clientPlace.AddComponent<ShrinkToRoom>(s => (s._maxHeight, s._minSize) = (GrownNameRoom, TypeScale.Caption));
        clientPlace.AddComponent<GrowDownToText>(g => (g._below, g._maxHeight) = ((RectTransform)cards.Transform, GrownNameRoom));
        clientPlace.AddComponent<EllipsisFit>();

        photoSlot = Ui.Place(cards, "Photo", new Vector2(Widgets.Margin, 0f), new Vector2(300f, height));
        Ui.Panel(photoSlot, Palette.sand, cornerRadius: 24f);
        photoSlot.AddComponent<MirrorInRightToLeft>();

        SceneObject profile = Ui.Place(cards, "Profile", new Vector2(Widgets.Margin + 324f, 0f), new Vector2(628f, height));
        Ui.Panel(profile, Palette.paper, cornerRadius: 24f);
        profile.AddComponent<MirrorInRightToLeft>();
        AnswerRows.AddProfile(profile, new Vector2(32f, 24f), 628f - 64f);

        SceneObject ageing = Ui.Place(cards, "Ageing", new Vector2(Widgets.Margin, height + 24f), new Vector2(Widgets.ContentWidth, ageingHeight));
        Ui.Panel(ageing, Palette.paper, cornerRadius: 24f);
        AnswerRows.AddStages(ageing, new Vector2(32f, 24f), Widgets.ContentWidth - 64f, AnswerRows.Pitch);
        AnswerRows.AddAreas(ageing, new Vector2(32f, 24f + stagesHeight), Widgets.ContentWidth - 64f, TypeScale.Body, AreaPitch);

        // The keyboard starts on the way on, not on back.
        PageShapes.Footer(root, "summary.next").Next.SceneObject.AddComponent<FocusStart>();
        return page;
    }
}

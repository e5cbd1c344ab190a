/*
 * Builds the summary page with empty labels and hidden-or-shown candidates that loader components
 * settle later from the client's answers. Build places the name, the photo slot and the answer
 * rows, then Wrinkles puts a marker and a tag on the face for each entry of
 * FaceAreasPage.wrinkleAreas and hands both lists to DermalAgingLoad. The photo slot is only a
 * coloured panel here and goes back to the caller.
 */
using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>A look back before the results: the client's name and photo, the profile's answers and the wrinkle areas.</summary>
internal static class SummaryPage
{
    public static PageBasic Build(SceneObject canvas, out SceneObject photoSlot)
    {
        PageBasic page = PageShapes.Page(canvas, "Summary", Palette.beige);
        SceneObject root = page.SceneObject;
        Widgets.Heading(root, "summary.title", "summary.guidance", top: 96f);
        Label client = Ui.Text(Ui.Place(root, "Client", new Vector2(Widgets.Margin, 300f), new Vector2(Widgets.ContentWidth, 64f)), string.Empty, TypeScale.Heading, Palette.ink, bold: true);
        root.AddComponent<UsernameLoad>(l => l._text = client);

        const float height = 416f;
        photoSlot = Ui.Place(root, "Photo", new Vector2(Widgets.Margin, 400f), new Vector2(300f, height));
        Ui.Panel(photoSlot, Palette.sand, cornerRadius: 24f);

        // Starts 324 from the margin: the photo's 300 and a gap of 24. Both boxes share one
        // height, so they end level at 816, above the wrinkles heading at 848.
        SceneObject profile = Ui.Place(root, "Profile", new Vector2(Widgets.Margin + 324f, 400f), new Vector2(628f, height));
        Ui.Panel(profile, Palette.paper, cornerRadius: 24f);
        AnswerRows.Add(profile, new Vector2(32f, 24f), 628f - 64f);

        Wrinkles(root);
        PageShapes.Footer(root, "summary.next");
        return page;
    }

    /// <summary>The face with a marker and a tag for each chosen wrinkle area; the loader shows exactly those.</summary>
    private static void Wrinkles(SceneObject root)
    {
        Widgets.Term(Ui.Place(root, "Wrinkles Heading", new Vector2(Widgets.Margin, 848f), new Vector2(Widgets.ContentWidth, 56f)), "summary.wrinkles", TypeScale.Body, Palette.ink, bold: true);
        var faceSize = new Vector2(560f, 700f);
        SceneObject face = Ui.Centered(root, "Face", 912f, faceSize);
        Ui.Picture(face, "face-front", 700);
        var points = new List<SceneObject>();
        var tags = new List<SceneObject>();
        // Each pass adds one marker and one tag, so the same index in both lists means the same
        // area, in the order of wrinkleAreas.
        foreach ((string term, Vector2 point, bool left) in FaceAreasPage.wrinkleAreas)
        {
            // Flips the vertical share, as anchors count from the bottom: a point at (0.3, 0.25)
            // becomes (0.3, 0.75), which on the 560 by 700 face is 168 from the left and 175 from
            // the top.
            var anchor = new Vector2(point.X, 1f - point.Y);
            SceneObject marker = face.CreateChild(term + " marker", new RectTransform { AnchorMin = anchor, AnchorMax = anchor, Pivot = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(28f, 28f) });
            Ui.Panel(marker, Palette.teal, cornerRadius: 14f);
            points.Add(marker);
            // The pivot is the edge nearest the marker, so the tag grows away from it however long
            // its text is. With the 24 offset and the marker's radius of 14, a gap of 10 remains
            // between them.
            var tagPivot = new Vector2(left ? 1f : 0f, 0.5f);
            SceneObject tag = face.CreateChild(term + " tag", new RectTransform
            {
                AnchorMin = anchor,
                AnchorMax = anchor,
                Pivot = tagPivot,
                SizeDelta = new Vector2(240f, 52f),
                AnchoredPosition = new Vector2(left ? -24f : 24f, 0f),
            });
            Ui.Panel(tag, Palette.paper, cornerRadius: 26f);

            // The pill takes its text's width on one line, in any language.
            tag.AddComponent<HorizontalLayoutGroup>(g => g.Padding = new LayoutPadding(20f, 20f, 0f, 0f));
            // Replaces the starting width of 240: a text 100 wide with 20 of padding on each side
            // gives a tag of 140. The height of 52 matches the corner radius of 26, which keeps
            // the ends round.
            tag.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
            Label tagLabel = Widgets.Term(tag.CreateChild("Label", new RectTransform()), term, TypeScale.Caption, Palette.tealDeep, HorizontalAlignment.Center, VerticalAlignment.Middle);
            tagLabel.Wrap = false;
            tags.Add(tag);
        }

        // Gets the lists only after the loop has filled them; the markers and tags themselves are
        // made for all areas, chosen or not.
        root.AddComponent<DermalAgingLoad>(l =>
        {
            l._points = points;
            l._tags = tags;
        });
        // Sits just under the face, which ends at 912 + 700 = 1612. NoWrinklesLoad holds it so
        // that it can be switched as a whole.
        SceneObject none = Ui.Centered(root, "No Wrinkles", 1624f, new Vector2(Widgets.ContentWidth, 60f));
        Widgets.Term(none, "summary.wrinkles.none", TypeScale.Body, Palette.inkSoft, HorizontalAlignment.Center);
        root.AddComponent<NoWrinklesLoad>(l => l.Note = none);
    }
}

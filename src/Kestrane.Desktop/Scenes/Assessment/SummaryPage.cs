using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>A look back before the results: the client's name and photo, ethnic group, phototype and wrinkle areas.</summary>
internal static class SummaryPage
{
    public static PageBasic Build(SceneObject canvas, out SceneObject photoSlot)
    {
        PageBasic page = PageShapes.Page(canvas, "Summary", Palette.Beige);
        SceneObject root = page.SceneObject;
        Widgets.Heading(root, "summary.title", "summary.guidance", top: 96f);
        Label client = Ui.Text(Ui.Place(root, "Client", new Vector2(Widgets.Margin, 300f), new Vector2(952f, 64f)), string.Empty, TypeScale.Heading, Palette.Ink, bold: true);
        root.AddComponent<UsernameLoad>(l => l._text = client);

        photoSlot = Ui.Place(root, "Photo", new Vector2(Widgets.Margin, 400f), new Vector2(300f, 300f));
        Ui.Panel(photoSlot, Palette.Sand, cornerRadius: 24f);

        SceneObject profile = Ui.Place(root, "Profile", new Vector2(Widgets.Margin + 324f, 400f), new Vector2(628f, 300f));
        Ui.Panel(profile, Palette.Paper, cornerRadius: 24f);
        Image portrait = Ui.Picture(Ui.Place(profile, "Portrait", new Vector2(20f, 20f), new Vector2(160f, 160f)), "ethnic-1", 256);
        Label ethnic = Ui.Text(Ui.Place(profile, "Ethnic Group", new Vector2(200f, 40f), new Vector2(410f, 100f)), string.Empty, TypeScale.Body, Palette.Ink);
        Image swatch = Ui.Panel(Ui.Place(profile, "Swatch", new Vector2(56f, 204f), new Vector2(72f, 72f)), Palette.Sand, cornerRadius: 36f);
        Label phototype = Ui.Text(Ui.Place(profile, "Phototype", new Vector2(200f, 214f), new Vector2(410f, 60f)), string.Empty, TypeScale.Body, Palette.Ink);
        ProfileLoaders.Add(profile, portrait, ethnic, swatch, phototype);

        Wrinkles(root);
        PageShapes.Footer(root, "summary.next");
        return page;
    }

    /// <summary>The face with a marker and a tag for each chosen wrinkle area; the loader shows exactly those.</summary>
    private static void Wrinkles(SceneObject root)
    {
        Widgets.Term(Ui.Place(root, "Wrinkles Heading", new Vector2(Widgets.Margin, 740f), new Vector2(952f, 56f)), "summary.wrinkles", TypeScale.Body, Palette.Ink, bold: true);
        var faceSize = new Vector2(560f, 700f);
        SceneObject face = Ui.Centered(root, "Face", 810f, faceSize);
        Ui.Picture(face, "face-front", 700);
        var points = new List<SceneObject>();
        var tags = new List<SceneObject>();
        foreach ((string term, Vector2 point, bool left) in FaceAreasPage.WrinkleAreas)
        {
            var anchor = new Vector2(point.X, 1f - point.Y);
            SceneObject marker = face.CreateChild(term + " marker", new RectTransform { AnchorMin = anchor, AnchorMax = anchor, Pivot = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(28f, 28f) });
            Ui.Panel(marker, Palette.Teal, cornerRadius: 14f);
            points.Add(marker);
            var tagPivot = new Vector2(left ? 1f : 0f, 0.5f);
            SceneObject tag = face.CreateChild(term + " tag", new RectTransform
            {
                AnchorMin = anchor,
                AnchorMax = anchor,
                Pivot = tagPivot,
                SizeDelta = new Vector2(240f, 52f),
                AnchoredPosition = new Vector2(left ? -24f : 24f, 0f),
            });
            Ui.Panel(tag, Palette.Paper, cornerRadius: 26f);
            Widgets.Term(Ui.Fill(tag, "Label", 16f, 0f, 16f, 0f), term, TypeScale.Caption, Palette.TealDeep, HorizontalAlignment.Center, VerticalAlignment.Middle);
            tags.Add(tag);
        }

        root.AddComponent<DermalAgingLoad>(l =>
        {
            l._points = points;
            l._tags = tags;
        });
        SceneObject none = Ui.Centered(root, "No Wrinkles", 1530f, new Vector2(952f, 60f));
        Widgets.Term(none, "summary.wrinkles.none", TypeScale.Body, Palette.InkSoft, HorizontalAlignment.Center);
        root.AddComponent<NoWrinklesLoad>(l => l.Note = none);
    }
}

using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The client's profile as four rows of a caption over its answer: gender, age range, ethnic group (led by its
/// portrait) and phototype (led by its swatch). A caption shows even before anything is answered.
/// </summary>
internal static class AnswerRows
{
    /// <summary>Units from one row's top to the next: a caption, a gap and one line of body text.</summary>
    public const float Pitch = 92f;

    /// <summary>The rows by name, caption term and the answer's text: gender, age range, ethnic group, phototype.</summary>
    public static readonly (string Name, string CaptionKey, Func<Func<string, string>?, string> Text)[] rows =
    [
        ("Gender", "profile.gender.title", RecordTexts.Gender),
        ("Age", "profile.age.title", RecordTexts.AgeRange),
        ("Ethnic Group", "profile.ethnic.title", RecordTexts.EthnicGroup),
        ("Phototype", "profile.phototype.title", RecordTexts.Phototype),
    ];

    public static void Add(SceneObject panel, Vector2 topLeft, float width)
    {
        Label Row(int row, float indent)
        {
            (string name, string captionKey, _) = rows[row];
            Vector2 at = topLeft + new Vector2(0f, row * Pitch);
            Widgets.Term(Ui.Place(panel, name + " Caption", at, new Vector2(width, 36f)), captionKey, TypeScale.Caption, Palette.inkSoft);
            return Ui.Text(Ui.Place(panel, name, at + new Vector2(indent, 40f), new Vector2(width - indent, 48f)), string.Empty, TypeScale.Body, Palette.ink);
        }

        Record(Row(0, 0f), () => rows[0].Text(null));
        Record(Row(1, 0f), () => rows[1].Text(null));
        // The last two rows are filled by the profile loaders, with their portrait and swatch.
        Label ethnic = Row(2, 64f);
        Image portrait = Ui.Picture(Ui.Place(panel, "Portrait", topLeft + new Vector2(0f, (2 * Pitch) + 40f), new Vector2(48f, 48f)), "ethnic-1", 96);
        Label phototype = Row(3, 64f);
        Image swatch = Ui.Panel(Ui.Place(panel, "Swatch", topLeft + new Vector2(0f, (3 * Pitch) + 40f), new Vector2(48f, 48f)), Palette.sand, cornerRadius: 24f);
        ProfileLoaders.Add(panel, portrait, ethnic, swatch, phototype);
    }

    /// <summary>Has <paramref name="label"/> filled from the record whenever its page or the report loads.</summary>
    public static void Record(Label label, Func<string> text) =>
        label.SceneObject.AddComponent<RecordTextLoad>(l =>
        {
            l.Target = label;
            l.Text = text;
        });
}

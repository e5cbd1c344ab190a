using System.Numerics;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// Every answer of the record as the summary and both report layouts list it, in one order and the same words: the
/// profile (gender, age range, ethnic group, phototype), the three ageing stages (bone, tissue, dermal), then the two
/// area lists (fat-tissue areas, wrinkle areas). A row is its question's title over the answer; a caption shows even
/// before anything is answered. Rows sit in a box of their own, so they mirror inside it in a right-to-left language.
/// </summary>
internal static class AnswerRows
{
    /// <summary>Units from one row's top to the next: a caption, a gap and one line of body text.</summary>
    public const float Pitch = 92f;

    /// <summary>Where a row's answer starts under its caption.</summary>
    public const float AnswerTop = 40f;

    /// <summary>The side of the ethnic group's portrait and the phototype's swatch, after their answers.</summary>
    public const float LeadSize = 64f;

    /// <summary>The lines an area list may take.</summary>
    public const int ListLines = 3;

    /// <summary>The room for a stage's score at the end of its line on the report.</summary>
    private const float ScoreWidth = 120f;

    /// <summary>The profile rows by name, caption term and the answer's text.</summary>
    public static readonly (string Name, string CaptionKey, Func<Func<string, string>?, string> Text)[] profile =
    [
        ("Gender", "profile.gender.title", RecordTexts.Gender),
        ("Age", "profile.age.title", RecordTexts.AgeRange),
        ("Ethnic Group", "profile.ethnic.title", RecordTexts.EthnicGroup),
        ("Phototype", "profile.phototype.title", RecordTexts.Phototype),
    ];

    /// <summary>The ageing stages, each with the score it gives (its graph axis).</summary>
    public static readonly (string Name, string CaptionKey, Func<Func<string, string>?, string> Text, Func<ResultsCalc, float> Score)[] stages =
    [
        ("Bone Ageing", "ageing.bone.title", RecordTexts.BoneAgeing, c => c.GetBoneValue()),
        ("Tissue Ageing", "ageing.tissue.title", RecordTexts.TissueAgeing, c => c.GetFatValue()),
        ("Dermal Ageing", "ageing.dermal.title", RecordTexts.DermalAgeing, c => c.GetDermaValue()),
    ];

    /// <summary>The area lists, on one line each, wrapped up to <see cref="ListLines"/> lines.</summary>
    public static readonly (string Name, string CaptionKey, Func<Func<string, string>?, string> Text)[] areas =
    [
        ("Fat Areas", "ageing.fat.title", RecordTexts.FatAreas),
        ("Wrinkle Areas", "ageing.wrinkles.title", RecordTexts.WrinkleAreas),
    ];

    /// <summary>Every row's name and caption in the order every view lists them.</summary>
    public static IEnumerable<(string Name, string CaptionKey)> All =>
        [.. profile.Select(r => (r.Name, r.CaptionKey)), .. stages.Select(r => (r.Name, r.CaptionKey)), .. areas.Select(r => (r.Name, r.CaptionKey))];

    /// <summary>The profile rows; the ethnic group's and the phototype's answers are followed by the portrait and the swatch the profile loaders fill.</summary>
    public static void AddProfile(SceneObject parent, Vector2 topLeft, float width)
    {
        SceneObject box = Ui.Place(parent, "Profile Answers", topLeft, new Vector2(width, profile.Length * Pitch));
        box.AddComponent<MirrorInRightToLeft>();
        Label Row(int row, float end)
        {
            (string name, string captionKey, _) = profile[row];
            return Answer(box, name, captionKey, new Vector2(0f, row * Pitch), width - end, width - end, Pitch - AnswerTop - 4f, TypeScale.Body, Palette.inkSoft, bold: false);
        }

        Record(Row(0, 0f), () => profile[0].Text(null));
        Record(Row(1, 0f), () => profile[1].Text(null));
        const float lead = LeadSize + 24f;
        Label ethnic = Row(2, lead);
        Image portrait = Ui.Picture(Lead(box, "Portrait", 2, ethnic), "ethnic-1", 128);
        Label phototype = Row(3, lead);
        SceneObject swatch = Lead(box, "Swatch", 3, phototype);
        Ui.Panel(swatch, Palette.inkSoft, cornerRadius: LeadSize / 2f);
        Image colour = Ui.Panel(Ui.Fill(swatch, "Colour", Widgets.OutlineWidth, Widgets.OutlineWidth, Widgets.OutlineWidth, Widgets.OutlineWidth), Palette.sand, cornerRadius: (LeadSize / 2f) - Widgets.OutlineWidth);
        ProfileLoaders.Add(box, portrait, ethnic, swatch, colour, phototype);
    }

    /// <summary>
    /// The ageing-stage rows, a <paramref name="pitch"/> apart; with <paramref name="scores"/> (the report) each
    /// answer's line ends with the score it gives.
    /// </summary>
    public static void AddStages(SceneObject parent, Vector2 topLeft, float width, float pitch, ResultsCalc? scores = null)
    {
        SceneObject box = Ui.Place(parent, "Stage Answers", topLeft, new Vector2(width, stages.Length * pitch));
        box.AddComponent<MirrorInRightToLeft>();
        for (int i = 0; i < stages.Length; i++)
        {
            (string name, string captionKey, Func<Func<string, string>?, string> text, Func<ResultsCalc, float> score) = stages[i];
            var at = new Vector2(0f, i * pitch);
            Color4 caption = scores is null ? Palette.inkSoft : Palette.bronze;
            float answerWidth = scores is null ? width : width - ScoreWidth;
            Record(Answer(box, name, captionKey, at, width, answerWidth, 48f, TypeScale.Body, caption, bold: scores is not null), () => text(null));
            if (scores is not null)
            {
                SceneObject place = Ui.Place(box, name + " Score", at + new Vector2(width - ScoreWidth, AnswerTop), new Vector2(ScoreWidth, 48f));
                place.AddComponent<MirrorInRightToLeft>();
                Record(Ui.Text(place, string.Empty, TypeScale.Body, Palette.ink, HorizontalAlignment.Right), () => RecordTexts.Score(score(scores)));
            }
        }
    }

    /// <summary>The area rows, their lists in <paramref name="textSize"/> text, a <paramref name="pitch"/> apart.</summary>
    public static void AddAreas(SceneObject parent, Vector2 topLeft, float width, float textSize, float pitch)
    {
        SceneObject box = Ui.Place(parent, "Area Answers", topLeft, new Vector2(width, areas.Length * pitch));
        for (int i = 0; i < areas.Length; i++)
        {
            (string name, string captionKey, Func<Func<string, string>?, string> text) = areas[i];
            float answerHeight = MathF.Ceiling(ListLines * textSize * 1.3f);
            Record(Answer(box, name, captionKey, new Vector2(0f, i * pitch), width, width, answerHeight, textSize, Palette.inkSoft, bold: false), () => text(null));
        }
    }

    /// <summary>Has <paramref name="label"/> filled from the record whenever its page or the report loads.</summary>
    public static void Record(Label label, Func<string> text) =>
        label.SceneObject.AddComponent<RecordTextLoad>(l =>
        {
            l.Target = label;
            l.Text = text;
        });

    /// <summary>A caption at <paramref name="at"/> and, under it, the empty label of its answer (named after the row).</summary>
    private static Label Answer(SceneObject box, string name, string captionKey, Vector2 at, float captionWidth, float width, float answerHeight, float answerSize, Color4 captionColour, bool bold)
    {
        SceneObject caption = Ui.Place(box, name + " Caption", at, new Vector2(captionWidth, 36f));
        Widgets.Term(caption, captionKey, TypeScale.Caption, captionColour, bold: bold);
        caption.AddComponent<MirrorInRightToLeft>();
        SceneObject answer = Ui.Place(box, name, at + new Vector2(0f, AnswerTop), new Vector2(width, answerHeight));
        answer.AddComponent<MirrorInRightToLeft>();
        return Ui.Text(answer, string.Empty, answerSize, Palette.ink);
    }

    /// <summary>
    /// The place of a row's lead picture: level with its caption and answer, just after the longer of their texts in
    /// the reading direction (left of them in a right-to-left language), never past the row's end.
    /// </summary>
    private static SceneObject Lead(SceneObject box, string name, int row, Label answer)
    {
        float middle = (row * Pitch) + ((AnswerTop + 48f) / 2f);
        SceneObject lead = Ui.Place(box, name, new Vector2(0f, middle - (LeadSize / 2f)), new Vector2(LeadSize, LeadSize));
        Label caption = box.FindDescendant(answer.SceneObject.Name + " Caption")!.GetComponent<Label>()!;
        lead.AddComponent<BesideTextEnd>(b => (b.Texts, b.Gap) = ([caption, answer], 24f));
        return lead;
    }
}

using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// Registration of a new client: name, surname, e-mail and the privacy consent. The continue button is the page's
/// only way on, and it stays disabled until the entries are valid and consent is given.
/// </summary>
internal static class RegistrationPage
{
    private const float FieldsTop = 400f;

    // A field's caption, box and hint (two lines, so every language's hint keeps to its own room), and the gap to
    // the next field.
    private const float FieldPitch = 288f;
    private const float HintHeight = 72f;

    public static PageBasic Build(SceneObject canvas, out SceneObject privacyNotice)
    {
        PageBasic page = PageShapes.Page(canvas, "Registration", Palette.paper);
        SceneObject root = page.SceneObject;
        Widgets.Heading(root, "registration.title", "registration.guidance");
        InputField name = FieldWithHint(root, "First Name", 0, "registration.name", "registration.name.hint", InputContentType.Name, EntryRules.MaxNameLength);
        InputField surname = FieldWithHint(root, "Surname", 1, "registration.surname", "registration.surname.hint", InputContentType.Name, EntryRules.MaxNameLength);
        InputField mail = FieldWithHint(root, "E-mail", 2, "registration.mail", "registration.mail.hint", InputContentType.EmailAddress, EntryRules.MaxMailLength);
        Toggle privacy = Widgets.CheckBox(root, "Privacy", new Vector2(Widgets.Margin, FieldsTop + (3 * FieldPitch)), "registration.privacy", 160f);

        PageShapes.FooterBand(root);
        (_, Button next) = PageShapes.Footer(root, "flow.continue", back: false);
        root.AddComponent<ActivateButtonOnCondition>(g =>
        {
            g._inputs = [name, surname, mail];
            g._toggles = [privacy];
            g._cta = next;
        });
        root.AddComponent<FormSave>(f =>
        {
            f._name = name;
            f._surname = surname;
            f._mail = mail;
            f._privacyToggle = privacy;
        });

        SceneObject notice = Modal(canvas, "Privacy Notice", "privacy.title", "privacy.text");
        privacyNotice = notice;
        Label privacyLabel = privacy.SceneObject.Parent!.FindDescendant("Label")!.GetComponent<Label>()!;
        privacyLabel.RaycastTarget = true;
        privacyLabel.SceneObject.AddComponent<TextLinkEvent>(t =>
        {
            t._onLinkClicked = new SceneEvent();
            t._onLinkClicked.AddListener(() => notice.SetActive(true));
        });

        // The link for the keyboard: Tab reaches the label after the check box, Enter or Space opens the notice.
        // A pointer still opens it only on the link, since the link component takes the label's clicks first.
        Image keyTarget = Ui.Panel(Ui.Fill(privacyLabel.SceneObject, "Key Target"), Palette.paper.WithAlpha(0f));
        Button openNotice = privacyLabel.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = keyTarget;
            b.Clicked += () => notice.SetActive(true);
        });
        Widgets.Focus(privacyLabel.SceneObject, openNotice, 8f);
        root.AddComponent<StartupMilestone>(m => m._milestone = StartupMilestone.FirstPageReady);
        return page;
    }

    /// <summary>
    /// A form field in row <paramref name="row"/>, with the lines under it that say what is wrong with a refused
    /// value; they stay hidden until the field is left holding one.
    /// </summary>
    private static InputField FieldWithHint(SceneObject page, string name, int row, string captionKey, string placeholderKey, InputContentType type, int characterLimit)
    {
        var topLeft = new Vector2(Widgets.Margin, FieldsTop + (row * FieldPitch));
        InputField field = Widgets.Field(page, name, topLeft, captionKey, placeholderKey, type, characterLimit);
        Hint(page, field, topLeft);
        return field;
    }

    /// <summary>The hint under a field placed at <paramref name="fieldTopLeft"/>, saying what is wrong with its value.</summary>
    public static void Hint(SceneObject page, InputField field, Vector2 fieldTopLeft, float width = Widgets.ContentWidth)
    {
        SceneObject hint = Ui.Place(page, field.SceneObject.Name + " Hint", fieldTopLeft + new Vector2(0f, Widgets.FieldCaptionHeight + Widgets.ButtonHeight + 8f), new Vector2(width, HintHeight));

        // Translated by the hint component, which puts the character at fault into the text.
        Label text = Ui.Text(hint, string.Empty, TypeScale.Caption, Palette.rose);
        hint.SetActive(false);
        field.SceneObject.AddComponent<FieldHint>(h =>
        {
            h._input = field;
            h._hint = hint;
            h._text = text;
        });
    }

    /// <summary>A modal with a title and a text.</summary>
    public static SceneObject Modal(SceneObject canvas, string name, string titleKey, string textKey)
    {
        ModalShape.Parts modal = ModalShape.Build(canvas, name, 440f, new Vector2(Widgets.ContentWidth, 900f), titleKey);
        Widgets.Term(Ui.Fill(modal.Card, "Text", 48f, 160f, 48f, 48f), textKey, TypeScale.Body, Palette.ink);
        return modal.Scrim;
    }
}

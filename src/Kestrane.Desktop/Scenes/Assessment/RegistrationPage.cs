using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// Registration of a new client: name, surname, e-mail and the privacy consent. The continue button is the page's
/// only way on, and it stays disabled until the entries are valid and consent is given.
/// </summary>
internal static class RegistrationPage
{
    public static PageBasic Build(SceneObject canvas, out SceneObject privacyNotice)
    {
        PageBasic page = PageShapes.Page(canvas, "Registration", Palette.Paper);
        SceneObject root = page.SceneObject;
        Widgets.Heading(root, "registration.title", "registration.guidance");
        InputField name = Widgets.Field(root, "First Name", new Vector2(Widgets.Margin, 420f), "registration.name", "registration.name.hint", InputContentType.Name);
        InputField surname = Widgets.Field(root, "Surname", new Vector2(Widgets.Margin, 620f), "registration.surname", "registration.surname.hint", InputContentType.Name);
        InputField mail = Widgets.Field(root, "E-mail", new Vector2(Widgets.Margin, 820f), "registration.mail", "registration.mail.hint", InputContentType.EmailAddress);
        Toggle privacy = Widgets.CheckBox(root, "Privacy", new Vector2(Widgets.Margin, 1040f), "registration.privacy", 160f);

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
        return page;
    }

    /// <summary>A modal with a title and a text.</summary>
    public static SceneObject Modal(SceneObject canvas, string name, string titleKey, string textKey)
    {
        ModalShape.Parts modal = ModalShape.Build(canvas, name, 440f, new Vector2(1080f - (2 * Widgets.Margin), 900f), titleKey);
        Widgets.Term(Ui.Fill(modal.Card, "Text", 48f, 160f, 48f, 48f), textKey, TypeScale.Body, Palette.Ink);
        return modal.Scrim;
    }
}

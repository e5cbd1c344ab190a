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

    /// <summary>A modal card over a dimmed page, with a title, a text and a close control.</summary>
    public static SceneObject Modal(SceneObject canvas, string name, string titleKey, string textKey)
    {
        SceneObject modal = Ui.Fill(canvas, name);
        Ui.Panel(modal, Palette.Scrim, raycast: true);
        SceneObject card = Ui.Fill(modal, "Card", Widgets.Margin, 240f, Widgets.Margin, 240f);
        Ui.Panel(card, Palette.Paper, cornerRadius: 32f, raycast: true);
        Widgets.Term(Ui.Place(card, "Title", new Vector2(48f, 48f), new Vector2(760f, 80f)), titleKey, TypeScale.Heading, Palette.Ink, bold: true);
        Widgets.Term(Ui.Fill(card, "Text", 48f, 160f, 48f, 48f), textKey, TypeScale.Body, Palette.Ink);
        SceneObject close = Ui.Place(card, "Close", new Vector2(952f - 144f, 24f), new Vector2(120f, 120f));
        Widgets.Icon(close, "icon-close").Clicked += () => modal.SetActive(false);
        modal.SetActive(false);
        return modal;
    }
}

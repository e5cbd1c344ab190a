using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The start page once registered: greeting, the client's name, the language choice.</summary>
internal static class WelcomePage
{
    /// <summary>The app's languages as the translation table names them, each shown in its own name, in the order of the language list.</summary>
    public static readonly (string Name, string Label)[] languages =
        [("English", "English"), ("Italian", "Italiano"), ("German", "Deutsch"), ("French", "Français"), ("Spanish", "Español"), ("Arabic", "العربية")];

    public static PageBasic Build(SceneObject canvas)
    {
        PageBasic page = PageShapes.Page(canvas, "Welcome", Palette.beige);
        SceneObject root = page.SceneObject;
        Ui.Picture(Ui.Centered(root, "Logo", 200f, new Vector2(240f, 240f)), "logo", 320);
        Widgets.Term(Ui.Centered(root, "Title", 480f, new Vector2(Widgets.ContentWidth, 90f)), "welcome.title", TypeScale.Title, Palette.ink, HorizontalAlignment.Center, bold: true);
        Widgets.Term(Ui.Centered(root, "Guidance", 590f, new Vector2(880f, 200f)), "welcome.guidance", TypeScale.Body, Palette.inkSoft, HorizontalAlignment.Center);
        var clientTopLeft = new Vector2(Widgets.Margin, 860f);
        InputField client = Widgets.Field(root, "Client Name", clientTopLeft, "welcome.client", "welcome.client.hint", InputContentType.Name, EntryRules.MaxFullNameLength);

        // The page's question: the keyboard starts here, though the language button above comes first in Tab order.
        client.SceneObject.AddComponent<FocusStart>();
        root.AddComponent<UsernameSave>(s => s._input = client);
        root.AddComponent<UsernameLoad>(l => l._input = client);

        // The name printed on the report follows the registration's rule for names; it may also be left out.
        RegistrationPage.Hint(root, client, clientTopLeft);
        ConsentStatus(root);
        RefusedRecords(root, canvas);

        SceneObject languageButton = Ui.Place(root, "Language", new Vector2(Widgets.ContentRight - 320f, 64f), new Vector2(320f, 96f));
        Ui.Panel(languageButton, Palette.paper, cornerRadius: 48f, raycast: true);
        Ui.Picture(Ui.Place(languageButton, "Globe", new Vector2(24f, 20f), new Vector2(56f, 56f)), "icon-language", 96);
        int current = CurrentLanguage();
        Ui.Text(Ui.Fill(languageButton, "Label", 96f, 0f, 24f, 0f), languages[current].Label, TypeScale.Body, Palette.ink, valign: VerticalAlignment.Middle);
        Button language = languageButton.AddComponent<Button>(b => b.TargetGraphic = languageButton.GetComponent<Image>());
        Widgets.Focus(languageButton, language, 48f);

        (_, Button start) = PageShapes.Footer(root, "welcome.start", back: false);
        root.AddComponent<ActivateButtonOnCondition>(g =>
        {
            g._inputs = [client];
            g._optionalInputs = [client];
            g._cta = start;
        });
        ModalDropdown modal = LanguageModal(canvas, current);
        languageButton.AddComponent<ButtonLanguage>(b =>
        {
            b._modal = modal;
            b._lastText = languages[current].Label;
        });
        modal.SceneObject.AddComponent<ChangeLanguage>(c =>
        {
            c._modal = modal;
            c._languages = [.. languages.Select(l => l.Name)];
        });
        return page;
    }

    /// <summary>
    /// A card under the client's name while consent records are not delivered (how many wait while the attempts
    /// fail, and when the next goes if the service asked for a longer pause; or this client's refused), with the way
    /// back to the registration form while this client's record is among them; or while a record could not be
    /// saved, naming the data folder.
    /// </summary>
    private static void ConsentStatus(SceneObject page)
    {
        const float width = Widgets.ContentWidth;
        SceneObject card = Ui.Place(page, "Consent Status", new Vector2(Widgets.Margin, 1128f), new Vector2(width, 308f));
        Ui.Panel(card, Palette.paper, cornerRadius: 24f);

        // Translated by the status line itself, which puts the count or the folder into the text. The text's room runs
        // down the card: the button hides while the longer could-not-be-saved text shows, and the two lines above it
        // keep clear of the button.
        Label text = Ui.Text(Ui.Place(card, "Text", new Vector2(32f, 32f), new Vector2(width - 64f, 244f)), string.Empty, TypeScale.Body, Palette.ink);
        SceneObject review = Ui.Place(card, "Review Registration", new Vector2(32f, 156f), new Vector2(width - 64f, Widgets.ButtonHeight));
        Widgets.Secondary(review, "consent.review");
        review.AddComponent<ButtonPrev>();
        card.SetActive(false);
        page.AddComponent<ConsentStatusLine>(c =>
        {
            c._panel = card;
            c._review = review;
            c._text = text;
            c._waitingTerm = "consent.waiting";
            c._nextAttemptTerm = "consent.waiting.next";
            c._refusedTerm = "consent.refused";
            c._unsavedDiskFullTerm = "consent.unsaved.diskFull";
            c._unsavedTerm = "consent.unsaved";
        });
    }

    /// <summary>
    /// A card under the consent status while the service has refused records of earlier clients, and the modal that
    /// goes through them: the client's first name and the service's reason, a corrected address to send it again,
    /// or the record dropped.
    /// </summary>
    private static void RefusedRecords(SceneObject page, SceneObject canvas)
    {
        const float width = Widgets.ContentWidth;
        const float reviewWidth = 280f;
        SceneObject card = Ui.Place(page, "Refused Records", new Vector2(Widgets.Margin, 1452f), new Vector2(width, 168f));
        Ui.Panel(card, Palette.paper, cornerRadius: 24f);
        SceneObject countSlot = Ui.Place(card, "Text", new Vector2(32f, 24f), new Vector2(width - 96f - reviewWidth, Widgets.ButtonHeight));
        Label count = Ui.Text(countSlot, string.Empty, TypeScale.Body, Palette.ink, valign: VerticalAlignment.Middle);
        SceneObject reviewSlot = Ui.Place(card, "Review Refused", new Vector2(width - 32f - reviewWidth, 24f), new Vector2(reviewWidth, Widgets.ButtonHeight));
        Button review = Widgets.Secondary(reviewSlot, "consent.refusedRecords.review");
        countSlot.AddComponent<MirrorInRightToLeft>();
        reviewSlot.AddComponent<MirrorInRightToLeft>();
        card.SetActive(false);

        ModalShape.Parts modal = ModalShape.Build(canvas, "Refused Record Modal", 420f, new Vector2(width, 860f), "consent.refusedRecord.title");
        const float inner = width - 96f;
        Label position = Ui.Text(Ui.Place(modal.Card, "Position", new Vector2(48f, 150f), new Vector2(inner, 48f)), string.Empty, TypeScale.Caption, Palette.inkSoft);
        // The client's name and the reason on lines of their own, so a name in one script and a reason in another
        // never share a line's direction.
        // The first name keeps to its one line: a longer one ends with an ellipsis, as on the results page.
        SceneObject record = Ui.Place(modal.Card, "Record", new Vector2(48f, 200f), new Vector2(inner, 56f));
        Label name = Ui.Text(record, string.Empty, TypeScale.Body, Palette.ink, bold: true);
        record.AddComponent<EllipsisFit>();
        Label reason = Ui.Text(Ui.Place(modal.Card, "Reason", new Vector2(48f, 256f), new Vector2(inner, 108f)), string.Empty, TypeScale.Caption, Palette.ink);
        var mailTopLeft = new Vector2(48f, 372f);
        InputField mail = Widgets.Field(modal.Card, "Corrected E-mail", mailTopLeft, "consent.refusedRecord.mail", "registration.mail.hint", InputContentType.EmailAddress, EntryRules.MaxMailLength, inner);
        RegistrationPage.Hint(modal.Card, mail, mailTopLeft, inner);
        mail.SceneObject.AddComponent<FocusStart>(); // the modal's question: the keyboard starts here, not on close
        const float buttonsTop = 372f + Widgets.FieldCaptionHeight + Widgets.ButtonHeight + 8f + 72f + 24f;
        const float half = (inner - Widgets.ColumnGap) / 2f;
        Button send = Widgets.Primary(Ui.Place(modal.Card, "Send Again", new Vector2(48f, buttonsTop), new Vector2(half, Widgets.ButtonHeight)), "consent.refusedRecord.send");
        Button drop = Widgets.Secondary(Ui.Place(modal.Card, "Drop Record", new Vector2(48f + half + Widgets.ColumnGap, buttonsTop), new Vector2(half, Widgets.ButtonHeight)), "consent.refusedRecord.drop");
        modal.Card.AddComponent<ActivateButtonOnCondition>(g =>
        {
            g._inputs = [mail];
            g._cta = send;
        });
        page.AddComponent<RefusedRecordsPanel>(p =>
        {
            p._card = card;
            p._count = count;
            p._countTerm = "consent.refusedRecords";
            p._review = review;
            p._modal = modal.Scrim;
            p._position = position;
            p._positionTerm = "consent.refusedRecord.position";
            p._name = name;
            p._reason = reason;
            p._mail = mail;
            p._send = send;
            p._drop = drop;
        });
    }

    /// <summary>The position in <see cref="languages"/> of the language in use (kept across launches by the service).</summary>
    private static int CurrentLanguage()
    {
        string? name = Services.Find<LocalizationService>()?.CurrentLanguage?.Name;
        // With no service or no current language the name is null, nothing matches and FindIndex
        // gives -1. Max turns that into 0, so callers get a valid index and fall back to English.
        int index = Array.FindIndex(languages, l => l.Name == name);
        return Math.Max(0, index);
    }

    /// <summary>The language list: one entry per language; choosing one switches and closes the list.</summary>
    private static ModalDropdown LanguageModal(SceneObject canvas, int current)
    {
        float height = 200f + (languages.Length * (Widgets.ButtonHeight + 24f));
        ModalShape.Parts parts = ModalShape.Build(canvas, "Language Modal", 600f, new Vector2(Widgets.ContentWidth, height), "language.title");
        SceneObject modal = parts.Scrim;
        SceneObject card = parts.Card;

        ToggleGroup group = card.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        // The keyboard starts on the language in use and the arrow keys go up and down the list.
        SceneObject list = Ui.Fill(card, "Languages");
        list.AddComponent<ArrowKeyGrid>();
        list.AddComponent<FocusStart>();
        var entries = new Toggle[languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            SceneObject entry = Ui.Place(list, languages[i].Name, new Vector2(48f, 168f + (i * (Widgets.ButtonHeight + 24f))), new Vector2(Widgets.ContentWidth - 96f, Widgets.ButtonHeight));
            Image outline = Ui.Panel(Ui.Fill(entry, "Outline"), Palette.teal, cornerRadius: 24f);
            Image face = Ui.Panel(Ui.Fill(entry, "Face", 5f, 5f, 5f, 5f), Palette.sand, cornerRadius: 20f, raycast: true);
            Ui.Text(Ui.Fill(entry, "Label", 40f, 0f, 40f, 0f), languages[i].Label, TypeScale.Body, Palette.ink, valign: VerticalAlignment.Middle);
            entries[i] = entry.AddComponent<Toggle>(t =>
            {
                t.TargetGraphic = face;
                t.Graphic = outline;
                t.Group = group;
                t.IsOn = i == current;
                t.ValueChanged += on =>
                {
                    // Closed on the next frame: the modal's own listeners still read the chosen entry's label, which
                    // they only find while it is shown.
                    if (on)
                    {
                        modal.Runtime.MainThread.Post(() => modal.SetActive(false));
                    }
                };
            });
            Widgets.Focus(entry, entries[i], 24f);
        }

        ModalDropdown dropdown = modal.AddComponent<ModalDropdown>(m => m._toggleList = entries);
        return dropdown;
    }
}

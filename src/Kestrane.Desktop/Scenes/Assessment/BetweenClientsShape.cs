using System.Numerics;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Results;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// What stands between one client and the next: the saved-report popup (with "Open the PDF"), the question before an
/// unsaved report is dropped, and the "Still there?" prompt of an unattended screen. Build them after every page and
/// modal, in this order, so each draws over what came before.
/// </summary>
internal static class BetweenClientsShape
{
    public const float PopupHeight = 336f;
    private const float ModalTop = 560f;
    private const float ModalHeight = 720f;
    private const float Inner = Widgets.ContentWidth - 96f;

    /// <summary>
    /// The saved-report popup: a beige card outlined in ink just above the save button, with its text over a row of
    /// the button that opens the PDF (shown by the report's saver when it can) and the one that closes the popup.
    /// Built hidden; while shown it keeps the keyboard, and Escape closes it.
    /// </summary>
    public static (SceneObject Popup, Label Text, Button Open) Popup(SceneObject canvas)
    {
        // The controls stand on the beige card, inside the ink outline, each a margin in from the popup's edge.
        const float inset = Widgets.OutlineWidth + 1f;
        const float side = 40f - inset;
        const float cardWidth = Widgets.ContentWidth - (2 * inset);
        const float rowTop = PopupHeight - inset - 32f - Widgets.ButtonHeight;
        const float half = (cardWidth - (2 * side) - Widgets.ColumnGap) / 2f;
        SceneObject popup = Ui.Place(canvas, "Report Popup", new Vector2(Widgets.Margin, 1556f - 24f - PopupHeight), new Vector2(Widgets.ContentWidth, PopupHeight));
        Ui.Panel(popup, Palette.ink, cornerRadius: 24f, raycast: true);
        SceneObject card = Ui.Fill(popup, "Card", inset, inset, inset, inset);
        Ui.Panel(card, Palette.beige, cornerRadius: 24f - inset);
        Label text = Ui.Text(Ui.Place(card, "Text", new Vector2(side, 32f - inset), new Vector2(cardWidth - (2 * side), rowTop - 32f)), string.Empty, TypeScale.Body, Palette.ink, valign: VerticalAlignment.Middle);
        Button open = Widgets.Primary(Ui.Place(card, "Open Document", new Vector2(side, rowTop), new Vector2(half, Widgets.ButtonHeight)), "report.open");
        Button close = Widgets.Secondary(Ui.Place(card, "Close", new Vector2(side + half + Widgets.ColumnGap, rowTop), new Vector2(half, Widgets.ButtonHeight)), "report.dismiss");
        close.Clicked += () => popup.SetActive(false);
        open.SceneObject.AddComponent<MirrorInRightToLeft>();
        close.SceneObject.AddComponent<MirrorInRightToLeft>();
        popup.AddComponent<FocusScope>().Dismissed += close.Press;

        // Hidden from the start, so its keyboard scope never comes into force at load.
        popup.SetActive(false);
        return (popup, text, open);
    }

    /// <summary>The question before a step drops an assessment whose report was not saved; the guard sits on <paramref name="holder"/>.</summary>
    public static UnsavedReportGuard UnsavedReport(SceneObject canvas, SceneObject holder)
    {
        ModalShape.Parts parts = ModalShape.Build(canvas, "Unsaved Report Modal", ModalTop, new Vector2(Widgets.ContentWidth, ModalHeight), "unsaved.title");
        Widgets.Term(Ui.Place(parts.Card, "Text", new Vector2(48f, 152f), new Vector2(Inner, 232f)), "unsaved.text", TypeScale.Body, Palette.ink);
        (Button keep, Button proceed) = Choices(parts, "Keep Assessment", "unsaved.keep", "Drop Assessment", "unsaved.newClient");
        keep.Clicked += parts.Close.Press;
        return holder.AddComponent<UnsavedReportGuard>(g =>
        {
            g._modal = parts.Scrim;
            g._proceed = proceed;
            g._proceedLabel = proceed.SceneObject.FindDescendant("Label")!.GetComponent<LocalizedLabel>();
            g._newClientTerm = "unsaved.newClient";
            g._quitTerm = "unsaved.quit";
        });
    }

    /// <summary>
    /// The "Still there?" prompt over an opaque backdrop, so nothing of the client shows round it; its watch sits on
    /// <paramref name="holder"/>. Continue, the close control and Escape keep the client; New client asks as the
    /// results page's does.
    /// </summary>
    public static ClientIdleWatch IdlePrompt(SceneObject canvas, SceneObject holder, float idleSeconds, IVideoPlayer? video, Action endClient, Action askNewClient)
    {
        ModalShape.Parts parts = ModalShape.Build(canvas, "Idle Prompt", ModalTop, new Vector2(Widgets.ContentWidth, ModalHeight), "idle.title", backdrop: Palette.beige);
        Widgets.Term(Ui.Place(parts.Card, "Text", new Vector2(48f, 152f), new Vector2(Inner, 232f)), "idle.text", TypeScale.Body, Palette.ink);
        (Button keep, Button newClient) = Choices(parts, "Idle Continue", "idle.continue", "Idle New Client", "results.restart");
        keep.Clicked += parts.Close.Press;
        return holder.AddComponent<ClientIdleWatch>(w =>
        {
            w._prompt = parts.Scrim;
            w._newClient = newClient;
            w._video = video;
            w._idleSeconds = idleSeconds;
            w._endClient = endClient;
            w._askNewClient = askNewClient;
        });
    }

    /// <summary>
    /// The modal's two choices, one above the other across the card (long in some languages): the one that keeps
    /// things as they are first, and the keyboard starts on it rather than on the close control above.
    /// </summary>
    private static (Button Keep, Button Other) Choices(ModalShape.Parts parts, string keepName, string keepKey, string otherName, string otherKey)
    {
        const float buttonsTop = ModalHeight - 48f - Widgets.ButtonHeight - 24f - Widgets.ButtonHeight;
        Button keep = Widgets.Primary(Ui.Place(parts.Card, keepName, new Vector2(48f, buttonsTop), new Vector2(Inner, Widgets.ButtonHeight)), keepKey);
        Button other = Widgets.Secondary(Ui.Place(parts.Card, otherName, new Vector2(48f, buttonsTop + Widgets.ButtonHeight + 24f), new Vector2(Inner, Widgets.ButtonHeight)), otherKey);
        keep.SceneObject.AddComponent<FocusStart>();
        return (keep, other);
    }
}

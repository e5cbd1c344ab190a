using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The app's modal: a paper card with radius 32 over ink at 50 % opacity, a title at its top left and a close
/// control at its top right. Built hidden; the close control, or Escape, hides <see cref="Parts.Hides"/>. While
/// shown it keeps the keyboard (<see cref="FocusScope"/>).
/// </summary>
internal static class ModalShape
{
    public const float CloseSize = 120f;

    /// <summary>
    /// Builds the modal under <paramref name="parent"/>; the close control hides <paramref name="hides"/>, or the scrim
    /// when null. An opaque <paramref name="backdrop"/> in place of the scrim hides the screen under the modal.
    /// </summary>
    public static Parts Build(SceneObject parent, string name, float top, Vector2 cardSize, string? titleKey, SceneObject? hides = null, Color4? backdrop = null)
    {
        SceneObject scrim = Ui.Fill(parent, name);
        Ui.Panel(scrim, backdrop ?? Palette.scrim, raycast: true);
        SceneObject card = Ui.Centered(scrim, "Card", top, cardSize);
        Ui.Panel(card, Palette.paper, cornerRadius: 32f, raycast: true);
        Label title = Ui.Text(Ui.Place(card, "Title", new Vector2(48f, 48f), new Vector2(cardSize.X - 96f - CloseSize, 80f)), string.Empty, TypeScale.Heading, Palette.ink, bold: true);
        if (titleKey is not null)
        {
            title.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = titleKey);
        }

        SceneObject target = hides ?? scrim;
        Button close = Widgets.Icon(Ui.Place(card, "Close", new Vector2(cardSize.X - 24f - CloseSize, 24f), new Vector2(CloseSize, CloseSize)), "icon-close");
        close.Clicked += () => target.SetActive(false);

        // A right-to-left reader finds the close control where the title ends, on the left, and the title starts at the right.
        close.SceneObject.AddComponent<MirrorInRightToLeft>();
        title.SceneObject.AddComponent<MirrorInRightToLeft>();
        scrim.AddComponent<FocusScope>().Dismissed += close.Press;
        target.SetActive(false);
        return new Parts(scrim, card, title, close, target);
    }

    /// <summary>The pieces of a built modal.</summary>
    public readonly record struct Parts(SceneObject Scrim, SceneObject Card, Label Title, Button Close, SceneObject Hides);
}

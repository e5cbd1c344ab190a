using System.Numerics;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// Makes a modal's card as tall as its text needs, centred on the screen: a card of a few lines is not left mostly
/// empty, and a longer translation grows it. The title and the close control keep their places at the top.
/// </summary>
internal static class ModalCardFit
{
    /// <summary>The room above the text, for the title and the close control.</summary>
    public const float TextTop = 160f;

    public const float Padding = 48f;

    /// <summary>Lays the card's one text out under the title, the card's height following it.</summary>
    public static void FitHeightToText(ModalShape.Parts parts)
    {
        parts.Title.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        parts.Close.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        var card = (RectTransform)parts.Card.Transform;
        card.AnchorMin = new Vector2(0.5f, 0.5f);
        card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.AnchoredPosition = Vector2.Zero;
        parts.Card.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new LayoutPadding(Padding, Padding, TextTop, Padding);
            g.ChildForceExpandHeight = false;
        });
        parts.Card.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
    }
}

using System.Numerics;
using Kestrane.Assessment.Camera;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The client's framed photo inside a slot, turned and mirrored as the live view showed it, fitted to the slot;
/// without a photo the slot says so.
/// </summary>
internal static class PhotoShape
{
    public const string NoneKey = "photo.none";

    public static void Add(SceneObject slot)
    {
        SceneObject photo = Ui.Fill(slot, "Framed Photo", 12f, 12f, 12f, 12f);
        RawImage image = photo.AddComponent<RawImage>(r => r.RaycastTarget = false);
        AspectRatioFitter fitter = photo.AddComponent<AspectRatioFitter>(f => f.Mode = AspectMode.FitInParent);
        SceneObject none = Ui.Fill(slot, "No Photo", 16f, 0f, 16f, 0f);
        Vector2 size = ((RectTransform)slot.Transform).SizeDelta;
        float middle = size.Y / 2f;
        Ui.Picture(Ui.Centered(none, "Icon", middle - 72f, new Vector2(96f, 96f)), "icon-camera", 128, Palette.inkSoft);
        Widgets.Term(Ui.Place(none, "Text", new Vector2(0f, middle + 40f), new Vector2(size.X - 32f, 48f)), NoneKey, TypeScale.Caption, Palette.inkSoft, HorizontalAlignment.Center);
        slot.AddComponent<PhotoLoad>(l =>
        {
            l._image = image;
            l._aspectRatioFitter = fitter;
            l._noPhoto = none;
        });
    }
}

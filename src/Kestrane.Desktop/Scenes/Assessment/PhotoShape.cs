using Kestrane.Assessment.Camera;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The client's framed photo inside a slot, turned and mirrored as the live view showed it, fitted to the slot.</summary>
internal static class PhotoShape
{
    public static void Add(SceneObject slot)
    {
        SceneObject photo = Ui.Fill(slot, "Framed Photo", 12f, 12f, 12f, 12f);
        RawImage image = photo.AddComponent<RawImage>(r => r.RaycastTarget = false);
        AspectRatioFitter fitter = photo.AddComponent<AspectRatioFitter>(f => f.Mode = AspectMode.FitInParent);
        slot.AddComponent<PhotoLoad>(l =>
        {
            l._image = image;
            l._aspectRatioFitter = fitter;
        });
    }
}

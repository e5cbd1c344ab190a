using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Wires the information points of the results page to the one information modal. Each point fills the modal with
/// the translation of its own title and description (term keys) before opening it. The buttons are wired once, at
/// creation, in hierarchy order; buttons inactive then, or added later, open nothing.
/// </summary>
public sealed class PageResults_1 : SerializedComponent
{
    internal InfoPointData[] _infoPoints = [];
    internal SceneObject? _ctaContainer;
    internal ModalInfoPoints? _modalInfoPoint;
    internal Button[] _ctaPoints = [];

    protected override void OnCreate()
    {
        if (!_ctaContainer.IsLive())
        {
            return;
        }

        // A point's entry in _infoPoints is its place among all the container's buttons, so a button that is hidden
        // at creation (and so never wired) does not shift the texts of the buttons after it.
        List<Button> all = _ctaContainer!.GetComponentsInChildren<Button>(includeInactive: true);
        var wired = new List<Button>(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].SceneObject.ActiveInHierarchy)
            {
                int index = i;
                all[i].Clicked += () => OnPointClicked(index);
                wired.Add(all[i]);
            }
        }

        _ctaPoints = [.. wired];
    }

    private void OnPointClicked(int index)
    {
        if (!_modalInfoPoint.IsLive())
        {
            Log.Warning("[Results] No information modal is set: the point opens nothing.");
            return;
        }

        // A point without its own entry opens the modal with whatever texts it holds.
        if (index < _infoPoints.Length)
        {
            LocalizationService localization = Services.Get<LocalizationService>();
            InfoPointData point = _infoPoints[index];
            _modalInfoPoint!.Init(Translate(localization, point.title), Translate(localization, point.description));
        }

        _modalInfoPoint!.SceneObject.SetActive(true);
    }

    private static string Translate(LocalizationService localization, string? key) =>
        string.IsNullOrEmpty(key) ? string.Empty : localization.Translate(key);
}

using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Wires the information points of the results page to the one information modal. Each point fills the modal with
/// the translation of its own title and description before opening it. The buttons are collected once, at creation,
/// in hierarchy order; buttons inactive then, or added later, open nothing.
/// </summary>
public sealed class PageResults_1 : SerializedComponent
{
    internal InfoPointData[] infoPoints = [];
    internal SceneObject? _ctaContainer;
    internal ModalInfoPoints? _modalInfoPoint;
    internal Button[] _ctaPoints = [];

    protected override void OnCreate()
    {
        _ctaPoints = _ctaContainer.IsLive() ? [.. _ctaContainer!.GetComponentsInChildren<Button>(includeInactive: false)] : [];
        for (int i = 0; i < _ctaPoints.Length; i++)
        {
            int index = i;
            _ctaPoints[i].Clicked += () => OnPointClicked(index);
        }
    }

    private void OnPointClicked(int index)
    {
        if (!_modalInfoPoint.IsLive())
        {
            Log.Warning("[Results] No information modal is set: the point opens nothing.");
            return;
        }

        // A point without its own entry opens the modal with whatever texts it holds.
        if (index < infoPoints.Length)
        {
            LocalizationService localization = Services.Get<LocalizationService>();
            InfoPointData point = infoPoints[index];
            _modalInfoPoint!.Init(Translate(localization, point.title), Translate(localization, point.description));
        }

        _modalInfoPoint!.SceneObject.SetActive(true);
    }

    private static string Translate(LocalizationService localization, string? key) =>
        string.IsNullOrEmpty(key) ? string.Empty : localization.Translate(key);
}

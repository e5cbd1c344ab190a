using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.UI;

/// <summary>Makes the pagination dots follow the main page's sub-page index.</summary>
public sealed class PaginationTogglesController : Component
{
    internal PaginationTogglesViewer? _viewer;
    internal PageBasic? _mainPage;

    protected override void OnCreate() => _mainPage!.OnRefresh += () => _viewer!.SetToggle(_mainPage.SubPageIndex);
}

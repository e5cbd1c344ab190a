/*
 * Each refresh of the main page looks its sub-page index up in a map and hands the resulting
 * scheme to the viewer, which does the recolouring.
 */
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Patterns;

namespace Kestrane.Assessment.UI;

/// <summary>Chooses the bottom bar's colour scheme from the main page's sub-page index.</summary>
public sealed class BottomBarController : SerializedComponent
{
    internal BottomBarViewer? _viewer;
    internal Dictionary<int, BottomBarViewer.Type> _pageIndexBarMap = [];
    internal BottomBarViewer.Type _defaultType = BottomBarViewer.Type.White;
    internal PageBasic? _pageMain;

    protected override void OnCreate() => _pageMain!.OnRefresh += () => OnChangedPage(_pageMain.SubPageIndex);

    private void OnChangedPage(int pageIndex)
    {
        // An index without an entry takes the default: with only 2 mapped to Beige, page 3 gives
        // White unless the default was changed.
        BottomBarViewer.Type type = _pageIndexBarMap.TryGetValue(pageIndex, out BottomBarViewer.Type mapped) ? mapped : _defaultType;
        _viewer!.ChangeState(type);
    }
}

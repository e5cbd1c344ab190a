using Kestrane.Assessment.Data;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Assessment.Flow;

/// <summary>
/// Moves through the page map. Every move saves the shown page, switches page or sub-page, broadcasts the
/// reported sub-page index to every initialised page, loads the entered page while it is still hidden, and
/// opens it, and the keyboard goes to its first control. A move to an empty link or to a page outside the map is refused: the current page stays open.
/// </summary>
public sealed class PageManager : SerializedComponent
{
    internal OrderedDictionary<Page, PageData> _pageMap = [];
    internal Page? _currentPage;
    internal Page? _startPage;
    internal Page? _startPageDataAcquired;
    internal Page? _currSubPage;

    private readonly List<ISave> _savers = [];
    private readonly List<ILoad> _loaders = [];

    /// <summary>Raised on every page change with the reported sub-page index.</summary>
    public event Action<int>? OnSubPageChanged;

    /// <summary>
    /// The name of the page or sub-page on screen (a page's first sub-page when it has them), null before one opens.
    /// Names are the pages' own, never what a client entered.
    /// </summary>
    public string? OpenPageName
    {
        get
        {
            if (_currSubPage.IsLive())
            {
                return _currSubPage!.SceneObject.Name;
            }

            if (!_currentPage.IsLive())
            {
                return null;
            }

            return _pageMap.TryGetValue(_currentPage!, out PageData entry) && entry.subPages is { Length: > 0 } subPages && subPages[0].IsLive()
                ? subPages[0]!.SceneObject.Name
                : _currentPage!.SceneObject.Name;
        }
    }

    public void NextPage()
    {
        if (TryGetCurrentEntry(out PageData entry))
        {
            ChangePage(entry.GetNextPage(_currSubPage.IsLive() ? _currSubPage : _currentPage));
        }
    }

    public void PrevPage()
    {
        if (TryGetCurrentEntry(out PageData entry))
        {
            ChangePage(entry.GetPrevPage(_currSubPage.IsLive() ? _currSubPage : _currentPage));
        }
    }

    public void SkipToNextPage()
    {
        if (TryGetCurrentEntry(out PageData entry))
        {
            ChangePage(entry.next);
        }
    }

    public void ExitPage()
    {
        if (TryGetCurrentEntry(out PageData entry))
        {
            ChangePage(entry.exit);
        }
    }

    protected override void OnCreate()
    {
        foreach (Page page in _pageMap.Keys)
        {
            page.Close();
            page.Init();
        }

        _currentPage = Database.IsUserRegistered() ? _startPageDataAcquired : _startPage;
        if (_currentPage is null)
        {
            Log.Warning("[Flow] No start page is set: the page manager shows nothing.");
            return;
        }

        _currentPage.Open();
        if (TryGetCurrentEntry(out PageData entry))
        {
            entry.CloseAllSubPages();
            entry.OpenSubPage(0);
        }

        FocusFirstControl(_currentPage);
    }

    private void ChangePage(Page? next)
    {
        if (!TryGetCurrentEntry(out PageData entry))
        {
            return;
        }

        bool inside = entry.IsSubPage(next, out int index) && next.IsLive();
        if (!next.IsLive() || (!inside && !_pageMap.ContainsKey(next!)))
        {
            string target = next.IsLive() ? $"'{next!.SceneObject.Name}'" : "an empty link";
            Log.Warning($"[Flow] Move from '{_currentPage!.SceneObject.Name}' refused: {target} is not a page of the map.");
            return;
        }

        SavePageData(_currentPage!);
        if (inside)
        {
            if (_currSubPage.IsLive())
            {
                _currSubPage!.Close();
            }
            else if (index == 1)
            {
                entry.subPages![0]!.Close();
            }

            _currSubPage = next;
            OnSubPageChanged?.Invoke(entry.GetSubPageIndex(index));
        }
        else
        {
            _currentPage!.Close();
            _currentPage = next;
            _currSubPage = null;
            PageData entered = _pageMap[next!];
            entered.CloseAllSubPages();
            entered.OpenSubPage(0);
            OnSubPageChanged?.Invoke(0);
        }

        LoadPageData(next!);
        next!.Open();
        FocusFirstControl(next);
    }

    /// <summary>The keyboard starts on the opened page's first control, so Enter and Space work without a Tab.</summary>
    private void FocusFirstControl(Page page) => Runtime.FindFirst<EventSystem>()?.FocusFirstIn(page.SceneObject);

    private bool TryGetCurrentEntry(out PageData entry)
    {
        if (_currentPage is not null && _pageMap.TryGetValue(_currentPage, out entry))
        {
            return true;
        }

        entry = default;
        Log.Warning($"[Flow] The current page '{(_currentPage.IsLive() ? _currentPage!.SceneObject.Name : "none")}' is not in the page map: move ignored.");
        return false;
    }

    /// <summary>Saves what is shown now: the page and its open descendants, in hierarchy order.</summary>
    private void SavePageData(Page page)
    {
        _savers.Clear();
        page.SceneObject.GetComponentsInChildren(_savers, includeInactive: false);
        for (int i = 0; i < _savers.Count; i++)
        {
            _savers[i].Save();
        }
    }

    /// <summary>Loads what will be shown once the page opens: the page itself and its descendants switched on.</summary>
    private void LoadPageData(Page page)
    {
        _loaders.Clear();
        CollectOpen(page.SceneObject, _loaders);
        for (int i = 0; i < _loaders.Count; i++)
        {
            _loaders[i].Load();
        }
    }

    private static void CollectOpen(SceneObject node, List<ILoad> loaders)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILoad loader && components[i].IsLive())
            {
                loaders.Add(loader);
            }
        }

        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].IsLive())
            {
                CollectOpen(children[i], loaders);
            }
        }
    }
}

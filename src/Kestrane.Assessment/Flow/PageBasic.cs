using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Flow;

/// <summary>The ordinary page: shown by activating its object, and refreshed on every sub-page broadcast.</summary>
public class PageBasic : Page
{
    protected int _subPageIndex;

    private PageManager? _pageManager;

    /// <summary>Raised by <see cref="Refresh"/>; followers of the page's sub-page index subscribe here.</summary>
    public event Action? OnRefresh;

    public int SubPageIndex => _subPageIndex;

    protected PageManager? PageMan
    {
        get
        {
            if (!_pageManager.IsLive())
            {
                _pageManager = Runtime.FindFirst<PageManager>();
            }

            return _pageManager;
        }
    }

    public override void Init()
    {
        PageMan!.OnSubPageChanged += index =>
        {
            _subPageIndex = index;
            Refresh();
        };
    }

    public override void Refresh() => OnRefresh?.Invoke();

    public override void Open() => SceneObject.SetActive(true);

    public override void Close() => SceneObject.SetActive(false);
}

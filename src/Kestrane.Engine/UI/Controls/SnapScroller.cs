using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// Pages side by side: the active children of <see cref="Content"/>, seen through <see cref="Viewport"/> (its own
/// rectangle when not set; clipped to it). Dragging moves the pages with the pointer; on release the nearest page
/// eases to the viewport's centre, or the next one in the flick's direction when the release was quick
/// (<see cref="FlickSpeed"/>). <see cref="GoToPage"/> moves there on request. <see cref="PageChanged"/> reports
/// every new current page once.
/// </summary>
public sealed class SnapScroller : Component, IDragHandler, IPointerDownHandler, ILayoutClient
{
    private readonly List<RectTransform> _pages = [];
    private bool _dragging;
    private float _dragMoved;
    private float _velocity;
    private bool _settle;

    // The first layout (and one after a jump) centres the current page at once, from final page positions.
    private bool _jump = true;

    public event Action<int>? PageChanged;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public int CurrentPage { get; private set; }

    /// <summary>Seconds in which the distance to the page falls to about a third while easing.</summary>
    public float SnapTime { get; set; } = 0.12f;

    /// <summary>Release speed (viewport units per second) from which a flick turns the page.</summary>
    public float FlickSpeed { get; set; } = 600f;

    public int PageCount
    {
        get
        {
            CollectPages();
            return _pages.Count;
        }
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>Makes <paramref name="page"/> (clamped to the pages there are) current and moves to it, eased or at once.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        SetPage(page);
        _settle = animate;
        if (!animate)
        {
            Step(1f);
            _jump = true;
        }
    }

    public void OnPointerDown(PointerEvent pointer) => _velocity = 0f;

    public void OnBeginDrag(PointerEvent pointer)
    {
        _dragging = true;
        _dragMoved = 0f;
        _velocity = 0f;
    }

    public void OnDrag(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (Content is null)
        {
            return;
        }

        float delta = ScrollGeometry.ScreenToViewport(ViewRect, pointer.Delta).X;
        ScrollGeometry.Move(ViewRect, Content, new Vector2(delta, 0f));
        _dragMoved += delta;
    }

    public void OnEndDrag(PointerEvent pointer)
    {
        _dragging = false;
        int nearest = NearestPage();
        if (MathF.Abs(_velocity) >= FlickSpeed && nearest == CurrentPage)
        {
            // Moving the content left brings the next page in.
            nearest += _velocity < 0f ? 1 : -1;
        }

        GoToPage(nearest);
    }

    /// <summary>A page that changed size or place stays centred once the easing is over.</summary>
    void ILayoutClient.OnLayoutSettled()
    {
        if (!_dragging && (_jump || !_settle))
        {
            _jump = false;
            Step(1f);
        }
    }

    protected internal override void OnCreate()
    {
        if (ViewRect.Object.GetComponent<RectMask>() is null)
        {
            ViewRect.Object.AddComponent<RectMask>();
        }
    }

    protected internal override void OnDisabled()
    {
        _dragging = false;
        _velocity = 0f;
    }

    protected internal override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (_dragging)
        {
            _velocity = dt > 0f ? float.Lerp(_velocity, _dragMoved / dt, Math.Min(1f, dt * 10f)) : _velocity;
            _dragMoved = 0f;
            return;
        }

        if (_settle && dt > 0f)
        {
            Step(SnapTime > 0f ? 1f - MathF.Exp(-dt / SnapTime) : 1f);
        }
    }

    /// <summary>Moves the content a share of the way that centres the current page; ends the easing once there.</summary>
    private void Step(float share)
    {
        CollectPages();
        if (Content is null || _pages.Count == 0)
        {
            return;
        }

        float offset = OffsetToCentre(Math.Clamp(CurrentPage, 0, _pages.Count - 1));
        bool arrives = MathF.Abs(offset) < 0.5f || share >= 1f;
        ScrollGeometry.Move(ViewRect, Content, new Vector2(arrives ? offset : offset * share, 0f));
        if (arrives)
        {
            _settle = false;
        }
    }

    private void SetPage(int page)
    {
        int count = PageCount;
        page = count == 0 ? 0 : Math.Clamp(page, 0, count - 1);
        if (page != CurrentPage)
        {
            CurrentPage = page;
            Notify.Raise(PageChanged, page, $"snap scroller '{Name}'");
        }
    }

    private int NearestPage()
    {
        CollectPages();
        int best = CurrentPage;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _pages.Count; i++)
        {
            float distance = MathF.Abs(OffsetToCentre(i));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best;
    }

    /// <summary>How far the content must move (viewport units) to centre page <paramref name="page"/>.</summary>
    private float OffsetToCentre(int page)
    {
        Rect bounds = ScrollGeometry.ContentBounds(ViewRect, _pages[page]);
        return ViewRect.Rect.Center.X - bounds.Center.X;
    }

    private void CollectPages()
    {
        _pages.Clear();
        if (Content is null)
        {
            return;
        }

        IReadOnlyList<SceneObject> children = Content.Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy && children[i].Transform is RectTransform page)
            {
                _pages.Add(page);
            }
        }
    }
}

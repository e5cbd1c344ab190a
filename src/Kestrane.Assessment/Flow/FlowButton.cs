using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Flow;

/// <summary>
/// A button that asks the page manager for one kind of move. It wires itself before its first frame, so a
/// button on a page that was closed at load is wired when that page first opens.
/// </summary>
public abstract class FlowButton : Component
{
    protected Button? _cta;
    protected PageManager? _pageManager;

    protected FlowButton()
    {
    }

    protected abstract void OnClick();

    protected override void OnCreate() => _cta = GetComponent<Button>();

    protected override void OnStart()
    {
        _pageManager = Runtime.FindFirst<PageManager>();
        _cta!.Clicked += OnClick;
    }
}

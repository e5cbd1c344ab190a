using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Flow;

/// <summary>Moves to the previous sub-page, or the previous page from the first sub-page.</summary>
public sealed class ButtonPrev : FlowButton
{
    protected override void OnClick()
    {
        if (_pageManager.IsLive())
        {
            _pageManager!.PrevPage();
        }
    }
}

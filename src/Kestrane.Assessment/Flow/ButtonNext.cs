using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Flow;

/// <summary>Moves to the next sub-page, or the next page after the last sub-page.</summary>
public sealed class ButtonNext : FlowButton
{
    protected override void OnClick()
    {
        if (_pageManager.IsLive())
        {
            _pageManager!.NextPage();
        }
    }
}

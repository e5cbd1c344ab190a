using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Flow;

/// <summary>Moves to the next page, skipping any remaining sub-pages.</summary>
public sealed class ButtonSkipToNext : FlowButton
{
    protected override void OnClick()
    {
        if (_pageManager.IsLive())
        {
            _pageManager!.SkipToNextPage();
        }
    }
}

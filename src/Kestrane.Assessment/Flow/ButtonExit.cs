/*
 * Turns a click into PageManager.ExitPage, or into nothing when no live manager is held.
 */
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Flow;

/// <summary>Moves to the exit page.</summary>
public sealed class ButtonExit : FlowButton
{
    protected override void OnClick()
    {
        if (_pageManager.IsLive())
        {
            _pageManager!.ExitPage();
        }
    }
}

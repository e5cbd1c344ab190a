using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>Shows a scroll view from the top of its content each time it is shown.</summary>
public sealed class ResetScrollPosition : Component
{
    internal ScrollView? _scrollRect;

    protected override void OnEnabled()
    {
        if (_scrollRect is not null)
        {
            _scrollRect.VerticalNormalizedPosition = 1f;
        }
    }
}

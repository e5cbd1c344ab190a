using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>Recolours one toggle's check mark for the bottom bar's scheme.</summary>
public sealed class ToggleViewer : Component
{
    internal Image? _checkmark;

    public void SetCheckmarkColor(Color4 color)
    {
        if (_checkmark is not null)
        {
            _checkmark.Color = color;
        }
    }
}

using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Raises <c>_onLinkClicked</c> for a click on any link of the label on its object; clicks beside the links do
/// nothing. The label must take pointer hits (its raycast target on), or its clicks never arrive here.
/// </summary>
public sealed class TextLinkEvent : Component, IPointerClickHandler
{
    internal SceneEvent? _onLinkClicked;

    public void OnPointerClick(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        Label? label = GetComponent<Label>();
        if (label is null || label.LinkIndexAt(pointer.Position) == -1)
        {
            return;
        }

        _onLinkClicked?.Invoke();
    }
}

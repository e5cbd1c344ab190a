/*
 * Lists control states; Selectable.State tests Disabled, Pressed, Highlighted, then Selected, not
 * declaration order.
 */
namespace Kestrane.Engine.UI.Controls;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

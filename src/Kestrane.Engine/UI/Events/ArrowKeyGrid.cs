using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Lets the arrow keys move the keyboard among the controls under its object, as in a grid of answers: left and right
/// go to the neighbour on that side along the reading order (wrapping round from the last to the first), up and down
/// to the nearest control of the row above or below (wrapping from the bottom row to the top). Moving never presses,
/// switches or chooses anything: Space or Enter does. Text fields under it keep their arrow keys.
/// </summary>
public sealed class ArrowKeyGrid : Component
{
    private readonly List<Selectable> _controls = [];
    private readonly ReadingOrder _order = new();

    public static bool IsArrow(KeyCode key) => key is KeyCode.Left or KeyCode.Right or KeyCode.Up or KeyCode.Down;

    /// <summary>
    /// The control <paramref name="key"/> moves the keyboard to from <paramref name="selected"/> (itself when there is
    /// nowhere to go), or null when <paramref name="selected"/> is not one of the grid's controls or the key no arrow.
    /// </summary>
    public SceneObject? Target(SceneObject selected, KeyCode key)
    {
        ArgumentNullException.ThrowIfNull(selected);
        if (!IsArrow(key))
        {
            return null;
        }

        // Stryker disable once Statement : the scratch list is emptied after every use as well
        _controls.Clear();
        SceneObject.GetComponentsInChildren(_controls);
        _controls.RemoveAll(c => c is InputField);
        bool rightToLeft = ReadingOrder.RightToLeft;
        _order.Sort(_controls, rightToLeft);
        int current = -1;
        for (int i = 0; i < _controls.Count && current < 0; i++)
        {
            current = ReferenceEquals(_controls[i].SceneObject, selected) ? i : -1;
        }

        SceneObject? target = current < 0 ? null
            : key is KeyCode.Left or KeyCode.Right ? Along(current, (key == KeyCode.Right) != rightToLeft ? 1 : -1)
            : Across(current, key == KeyCode.Down ? 1 : -1);

        // Stryker disable once Statement : emptied before every use too; this only lets go of the controls early
        _controls.Clear();

        // Stryker disable once Statement : the same for the sorted entries
        _order.Clear();
        return target;
    }

    /// <summary>The next interactable control <paramref name="step"/> along the reading order, wrapping round.</summary>
    private SceneObject Along(int current, int step)
    {
        int count = _controls.Count;
        for (int n = 1; n < count; n++)
        {
            int index = (((current + (n * step)) % count) + count) % count;
            if (_controls[index].IsInteractable())
            {
                return _controls[index].SceneObject;
            }
        }

        return _controls[current].SceneObject;
    }

    /// <summary>The interactable control nearest across in the next row with one, <paramref name="step"/> rows on, wrapping round.</summary>
    private SceneObject Across(int current, int step)
    {
        int rows = _order.RowOf(_controls.Count - 1) + 1;
        int from = _order.RowOf(current);
        float x = _order.RectOf(current).Center.X;
        for (int n = 1; n <= rows; n++)
        {
            int row = (((from + (n * step)) % rows) + rows) % rows;
            int best = -1;
            for (int i = 0; i < _controls.Count; i++)
            {
                if (_order.RowOf(i) == row && _controls[i].IsInteractable() &&
                    (best < 0 || MathF.Abs(_order.RectOf(i).Center.X - x) < MathF.Abs(_order.RectOf(best).Center.X - x)))
                {
                    best = i;
                }
            }

            if (best >= 0)
            {
                return _controls[best].SceneObject;
            }
        }

        return _controls[current].SceneObject;
    }
}

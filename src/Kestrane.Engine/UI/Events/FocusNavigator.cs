using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Finds the control the keyboard goes to: the next or previous interactable <see cref="Selectable"/> in reading order
/// (<see cref="ReadingOrder"/>; canvas by canvas in drawing order, or among the controls of the scope in force), the
/// first under an object, or where the keyboard starts under an object (<see cref="FocusStart"/>).
/// </summary>
internal sealed class FocusNavigator
{
    private readonly CanvasDrawingOrder _canvases;
    private readonly Selection _selection;
    private readonly FocusScopeStack _scopes;
    private readonly ReadingOrder _order = new();
    private readonly List<Selectable> _selectables = [];
    private readonly List<FocusStart> _starts = [];

    public FocusNavigator(CanvasDrawingOrder canvases, Selection selection, FocusScopeStack scopes)
    {
        _canvases = canvases;
        _selection = selection;
        _scopes = scopes;
    }

    /// <summary>Selects the next (or, with <paramref name="backwards"/>, the previous) interactable control, wrapping round.</summary>
    public void SelectNext(Runtime runtime, bool backwards)
    {
        // Stryker disable once Statement : the scratch list is emptied after every use as well
        _selectables.Clear();
        bool rightToLeft = ReadingOrder.RightToLeft;
        if (_scopes.Top is { } scope)
        {
            scope.SceneObject.GetComponentsInChildren(_selectables);
            _order.Sort(_selectables, rightToLeft);
        }
        else
        {
            IReadOnlyList<Canvas> canvases = _canvases.Collect(runtime);
            for (int i = 0; i < canvases.Count; i++)
            {
                int start = _selectables.Count;
                canvases[i].SceneObject.GetComponentsInChildren(_selectables);
                _order.Sort(_selectables, rightToLeft, start);
            }
        }

        int current = -1;
        for (int i = 0; i < _selectables.Count; i++)
        {
            if (ReferenceEquals(_selectables[i].SceneObject, _selection.Current))
            {
                current = i;
                break;
            }
        }

        int count = _selectables.Count;
        for (int step = 1; step <= count; step++)
        {
            int start = current < 0 ? (backwards ? 0 : -1) : current;
            int index = ((start + (backwards ? -step : step)) % count + count) % count;
            if (_selectables[index].IsInteractable())
            {
                _selection.Set(_selectables[index].SceneObject);
                break;
            }
        }

        Release();
    }

    /// <summary>The first interactable control under <paramref name="root"/> in reading order, or null.</summary>
    public SceneObject? FirstInteractableIn(SceneObject root)
    {
        SceneObject? first = First(root, marked: false);
        Release();
        return first;
    }

    /// <summary>
    /// Where the keyboard starts under <paramref name="root"/>: in the first shown <see cref="FocusStart"/> that holds
    /// a shown control, else on the first interactable control in reading order; null when there is none.
    /// </summary>
    public SceneObject? StartIn(SceneObject root)
    {
        // Stryker disable once Statement : the scratch list is emptied after every use as well
        _starts.Clear();
        root.GetComponentsInChildren(_starts);
        SceneObject? start = null;
        for (int i = 0; i < _starts.Count && start is null; i++)
        {
            if (_starts[i].IsActiveAndEnabled)
            {
                start = First(_starts[i].SceneObject, marked: true);
            }
        }

        // Stryker disable once Statement : emptied before every use too; this only lets go of the markers early
        _starts.Clear();
        start ??= First(root, marked: false);
        Release();
        return start;
    }

    /// <summary>
    /// The first interactable control under <paramref name="root"/>, or in a <see cref="FocusStart"/>
    /// (<paramref name="marked"/>) the first interactable toggle that is on, else its first interactable control,
    /// else its first shown one.
    /// </summary>
    private SceneObject? First(SceneObject root, bool marked)
    {
        // Stryker disable once Statement : the scratch list is emptied after every use as well
        _selectables.Clear();
        root.GetComponentsInChildren(_selectables);
        _order.Sort(_selectables, ReadingOrder.RightToLeft);
        SceneObject? first = null, shown = null;
        for (int i = 0; i < _selectables.Count; i++)
        {
            Selectable control = _selectables[i];
            if (control.IsInteractable())
            {
                if (!marked || control is Toggle { IsOn: true })
                {
                    return control.SceneObject;
                }

                first ??= control.SceneObject;
            }

            if (shown is null && marked && control.IsActiveAndEnabled)
            {
                shown = control.SceneObject;
            }
        }

        return first ?? shown;
    }

    private void Release()
    {
        // Stryker disable once Statement : emptied before every use too; this only lets go of the controls early
        _selectables.Clear();

        // Stryker disable once Statement : the same for the sorted entries
        _order.Clear();
    }
}

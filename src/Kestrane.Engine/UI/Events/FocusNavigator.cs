using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Finds the control the keyboard goes to: the next or previous interactable <see cref="Selectable"/> in drawing
/// order (among the controls of the scope in force, if any), or the first under an object.
/// </summary>
internal sealed class FocusNavigator
{
    private readonly CanvasDrawingOrder _canvases;
    private readonly Selection _selection;
    private readonly FocusScopeStack _scopes;
    private readonly List<Selectable> _selectables = [];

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
        if (_scopes.Top is { } scope)
        {
            scope.SceneObject.GetComponentsInChildren(_selectables);
        }
        else
        {
            IReadOnlyList<Canvas> canvases = _canvases.Collect(runtime);
            for (int i = 0; i < canvases.Count; i++)
            {
                canvases[i].SceneObject.GetComponentsInChildren(_selectables);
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

        // Stryker disable once Statement : emptied before every use too; this only lets go of the controls early
        _selectables.Clear();
    }

    /// <summary>The first interactable control under <paramref name="root"/> in drawing order, or null.</summary>
    public SceneObject? FirstInteractableIn(SceneObject root)
    {
        // Stryker disable once Statement : the scratch list is emptied after every use as well
        _selectables.Clear();
        root.GetComponentsInChildren(_selectables);
        SceneObject? first = null;
        for (int i = 0; i < _selectables.Count && first is null; i++)
        {
            if (_selectables[i].IsInteractable())
            {
                first = _selectables[i].SceneObject;
            }
        }

        // Stryker disable once Statement : emptied before every use too; this only lets go of the controls early
        _selectables.Clear();
        return first;
    }
}

using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Hands each frame's keys and text to the selected object's key handler, in order. Tab and Shift+Tab move the
/// selection instead, an arrow key moves it within the <see cref="ArrowKeyGrid"/> around it, and Escape dismisses
/// the scope in force; nothing reaches a selection outside that scope.
/// </summary>
internal sealed class KeyRouter
{
    private readonly Selection _selection;
    private readonly FocusScopeStack _scopes;
    private readonly FocusNavigator _navigator;

    public KeyRouter(Selection selection, FocusScopeStack scopes, FocusNavigator navigator)
    {
        _selection = selection;
        _scopes = scopes;
        _navigator = navigator;
    }

    public void Route(Runtime runtime, InputState input)
    {
        // Stryker disable once Block,Statement : a shortcut: with no keys and no text the loops below do nothing
        if (input.Keys.Count == 0 && input.Characters.Count == 0)
        {
            return;
        }

        for (int i = 0; i < input.Keys.Count; i++)
        {
            KeyEvent key = input.Keys[i];
            if (key.Key == KeyCode.Tab)
            {
                _navigator.SelectNext(runtime, key.Shift);
            }
            else if (key.Key == KeyCode.Escape && _scopes.Top is { } scope)
            {
                scope.Dismiss();
            }
            else if (ArrowKeyGrid.IsArrow(key.Key) && GridTarget(key.Key) is { } target)
            {
                _selection.Set(target);
            }
            else
            {
                KeyHandler()?.OnKey(key);
            }
        }

        IKeyHandler? handler = KeyHandler();
        if (handler is null)
        {
            return;
        }

        for (int i = 0; i < input.Characters.Count; i++)
        {
            handler.OnText(input.Characters[i]);
        }
    }

    /// <summary>Where the grid around the selection moves it for an arrow key, or null when no grid takes it.</summary>
    private SceneObject? GridTarget(KeyCode key) =>
        _selection.Current is { } selected && _scopes.Admits(selected) && EventSystem.FindHandler<ArrowKeyGrid>(selected) is { } grid
            ? grid.Target(selected, key)
            : null;

    /// <summary>The selection's key handler, unless a scope is in force and the selection lies outside it.</summary>
    private IKeyHandler? KeyHandler() =>
        _selection.Current is { } selected && _scopes.Admits(selected) ? EventSystem.FindHandler<IKeyHandler>(selected, up: false) : null;
}

using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Selections asked for now and made at the next input phase, once the controls have settled: where the keyboard
/// starts in a scope that has just come into force, then under an object asked for by <see cref="Request"/>
/// (<see cref="FocusNavigator.StartIn"/>). A request
/// for an object outside the scope in force waits for the scope to go.
/// </summary>
internal sealed class PendingFocus
{
    private readonly Selection _selection;
    private readonly FocusScopeStack _scopes;
    private readonly FocusNavigator _navigator;
    private SceneObject? _request;

    public PendingFocus(Selection selection, FocusScopeStack scopes, FocusNavigator navigator)
    {
        _selection = selection;
        _scopes = scopes;
        _navigator = navigator;
    }

    public void Request(SceneObject root) => _request = root;

    public void Cancel()
    {
        _request = null;
        _scopes.ForgetNewlyInForce();
    }

    public void Apply()
    {
        if (_scopes.TakeNewlyInForce() is { } scope)
        {
            _selection.Set(_navigator.StartIn(scope.SceneObject));
        }

        SceneObject? root = _request;
        if (root is null || (root.IsLive() && !_scopes.Admits(root)))
        {
            return;
        }

        _request = null;
        if (root.IsLive() && root.ActiveInHierarchy)
        {
            _selection.Set(_navigator.StartIn(root));
        }
    }
}

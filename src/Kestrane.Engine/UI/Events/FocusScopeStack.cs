using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// The enabled <see cref="FocusScope"/>s in the order they came into force; the last is the one in force. Each
/// remembers the selection it came over and gives it back when it goes, if it is still shown.
/// </summary>
internal sealed class FocusScopeStack
{
    private readonly Selection _selection;
    private readonly List<FocusScope> _scopes = [];
    private bool _focusPending;

    public FocusScopeStack(Selection selection) => _selection = selection;

    /// <summary>The scope in force, or null.</summary>
    public FocusScope? Top => _scopes.Count > 0 ? _scopes[^1] : null;

    public void Enter(FocusScope scope)
    {
        // Stryker disable once Statement : a scope enters once per enabling and leaves on disabling, so it is never listed twice
        _scopes.Remove(scope);
        scope.ReturnTo = _selection.Current;
        _scopes.Add(scope);
        _focusPending = true;
    }

    public void Leave(FocusScope scope)
    {
        int index = _scopes.IndexOf(scope);
        if (index < 0)
        {
            return;
        }

        _scopes.RemoveAt(index);
        _focusPending &= _scopes.Count > 0;

        // A scope above this one that came over one of its controls gives the keyboard, when it goes, to what this
        // one would have: its own control is hidden by then.
        for (int i = index; i < _scopes.Count; i++)
        {
            if (_scopes[i].ReturnTo is { } above && IsInside(above, scope.SceneObject))
            {
                _scopes[i].ReturnTo = scope.ReturnTo;
            }
        }

        SceneObject? selected = _selection.Current;
        if (index == _scopes.Count && (selected is null || IsInside(selected, scope.SceneObject)))
        {
            SceneObject? back = scope.ReturnTo;
            _selection.Set(back.IsLive() && back!.ActiveInHierarchy ? back : null);
        }

        scope.ReturnTo = null;
    }

    /// <summary>Whether <paramref name="node"/> may take the keyboard: always, unless it lies outside the scope in force.</summary>
    public bool Admits(SceneObject node) => _scopes.Count == 0 || IsInside(node, _scopes[^1].SceneObject);

    /// <summary>The scope in force when it has come into force since the last call (its first control is yet to be selected), or null.</summary>
    public FocusScope? TakeNewlyInForce()
    {
        if (!_focusPending)
        {
            return null;
        }

        _focusPending = false;
        return _scopes[^1];
    }

    /// <summary>Forgets that a scope has come into force; its first control will not be selected.</summary>
    public void ForgetNewlyInForce() => _focusPending = false;

    private static bool IsInside(SceneObject node, SceneObject root)
    {
        for (SceneObject? at = node; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }
}

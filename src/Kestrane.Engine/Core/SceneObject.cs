/*
 * Keeps the object tree of a scene: a node lists its children and points back to its parent, and a
 * node without a parent sits in its scene's root list. Changes of activity, parent or components
 * update the node first and then go to the runtime's Lifecycle, which reads the new state.
 * ActiveInHierarchy is a stored result, worked out from the parent's stored value, so a parent
 * must be refreshed before its children. Destroyed entries can stay listed for a while, which is
 * why searches test IsDestroyed.
 */
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.Core;

/// <summary>
/// A node of a scene: name, tag, activity, a transform, its components in order and its children in sibling
/// order. Created through <see cref="Scene.CreateObject(string, SceneObject?, Transform?)"/> or
/// <see cref="CreateChild"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private readonly List<SceneObject> _children = [];
    private bool _activeSelf = true;

    internal SceneObject(string name, Scene scene, Transform transform)
    {
        Name = name;
        Scene = scene;
        Transform = transform;
        // Transform.Parent reads Object, so world positions can't be computed until this link is
        // set.
        transform.Object = this;
    }

    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    public string Tag { get; set; } = string.Empty;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public Runtime Runtime => Scene.Runtime;

    /// <summary>
    /// A child's index comes from a linear search on each read; destroyed siblings still in the
    /// list count too.
    /// </summary>
    public int SiblingIndex => Parent is null ? Scene.RootIndexOf(this) : Parent._children.IndexOf(this);

    public SceneObject CreateChild(string name, Transform? transform = null) => Scene.CreateObject(name, this, transform);

    /// <summary>Switches this object on or off; the hooks of the affected subtree run before this returns.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // Set before the refresh because ComputeActiveInHierarchy reads it. Under an inactive
        // parent the flag turns true while ActiveInHierarchy stays false.
        _activeSelf = active;
        Runtime.Lifecycle.RefreshActivity(this);
    }

    /// <summary>
    /// Adds a component. <paramref name="setup"/> runs before any hook, which is how scene data sets fields
    /// before <see cref="Component.OnCreate"/> sees them.
    /// </summary>
    public T AddComponent<T>(Action<T>? setup = null)
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component, setup);
        return component;
    }

    public T AddComponent<T>(T component, Action<T>? setup = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        }

        component.Attach(this);
        // Listed before setup runs, so setup can already find the component through GetComponent;
        // the lifecycle is told last so that hooks see the fields setup wrote.
        _components.Add(component);
        setup?.Invoke(component);
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of class (or contract) <typeparamref name="T"/> on this object.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        // Activity is not checked here, so components of an inactive object are found as well.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>This object first, then its descendants depth-first in sibling order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Allocation-free form: appends to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        // Stopping here skips the whole branch, which loses nothing: below an inactive object no
        // descendant is active in the hierarchy.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }

        // Own components come before the children's: for A with children B and D, and C under B,
        // the order is A, B, C, D.
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first descendant (depth-first) with this name, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            SceneObject child = _children[i];
            // Inactive objects match too, and the starting object itself is not tested.
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }

            // A child's whole subtree is searched before the next sibling, so a match deep under
            // the first child wins over a direct second child.
            SceneObject? deeper = child.FindDescendant(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root of its scene).</summary>
    public void SetParent(SceneObject? parent)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // Walks from the new parent up to its root; meeting this object, even as the parent
        // itself, would mean a cycle and endless recursion in tree walks.
        for (SceneObject? node = parent; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        // Must come before the scene changes, since a root is removed from the list of the scene
        // it is still in.
        DetachFromParent();
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            if (!ReferenceEquals(parent.Scene, Scene))
            {
                MoveToScene(parent.Scene);
            }

            parent._children.Add(this);
            Parent = parent;
        }

        // Runs once the new links are in place. Local values are kept, so a plain object at local
        // x 2 moved from the root to an unrotated, unscaled parent at x 10 ends up at world x 12.
        Transform.OnParentChanged();
        Runtime.Lifecycle.RefreshActivity(this);
    }

    public void SetSiblingIndex(int index)
    {
        List<SceneObject>? siblings = Parent?._children;
        if (siblings is null)
        {
            Scene.SetRootIndex(this, index);
            return;
        }

        // Removed first, so the index counts the remaining siblings: in A, B, C, moving A to 5
        // clamps to 2 and gives B, C, A.
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>
    /// Leaves the object in neither a child list nor the root list; the caller has to place it
    /// again or drop it.
    /// </summary>
    internal void DetachFromParent()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    /// <summary>
    /// Only links the two objects: the caller must have detached this one, and gets no cycle check,
    /// scene change or activity refresh.
    /// </summary>
    internal void AttachAsChild(SceneObject parent)
    {
        parent._children.Add(this);
        Parent = parent;
    }

    /// <summary>
    /// Updates the scene reference through the subtree so that Runtime and Scene agree with the new
    /// parent; root lists are left to the caller.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MoveToScene(scene);
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveDestroyedComponent(Component component) => _components.Remove(component);

    internal void RemoveDestroyedChild(SceneObject child) => _children.Remove(child);

    /// <summary>
    /// Reads only the direct parent's stored result, which already covers the higher ancestors.
    /// Until the scene is activated this is false for all its objects.
    /// </summary>
    internal bool ComputeActiveInHierarchy() =>
        !IsDestroyed && _activeSelf && Scene.IsActivated && (Parent is null || Parent.ActiveInHierarchy);
}

using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.Core;

/// <summary>
/// Calls the component hooks in the order documented on <see cref="Runtime"/>, keeps the per-frame and
/// pending-start lists, and applies deferred removals at cleanup.
/// </summary>
internal sealed class ComponentLifecycle(Runtime runtime)
{
    private static readonly ConcurrentDictionary<Type, bool> overridesOnFrame = new();
    private static readonly Predicate<Component> isDestroyed = c => c.IsDestroyed;

    private readonly List<Component> _frameComponents = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _destroyedComponents = [];
    private readonly List<SceneObject> _destroyedObjects = [];

    // Activity changes nest (a hook may switch other objects), so their scratch lists come from pools.
    private readonly Stack<List<SceneObject>> _listPool = new();
    private readonly Stack<bool[]> _directionPool = new();

    private enum Hook
    {
        Create,
        Enabled,
        Disabled,
        Start,
        Frame,
        Destroyed,
        Quit,
    }

    public int FrameComponentCount => _frameComponents.Count;

    public void OnComponentAdded(Component component)
    {
        if (component.SceneObject.ActiveInHierarchy)
        {
            Create(component);
            if (!component.IsDestroyed && component.Enabled && component.SceneObject.ActiveInHierarchy)
            {
                Enable(component);
            }
        }
    }

    /// <summary>
    /// Brings the subtree's activity up to date with its hooks. Two passes: first every affected object gets its
    /// new <see cref="SceneObject.ActiveInHierarchy"/>, then hooks run in hierarchy order (parents first), so a
    /// creation hook already sees its whole subtree active.
    /// </summary>
    public void RefreshActivity(SceneObject sceneObject)
    {
        List<SceneObject> changed = RentList();
        CollectActivityChanges(sceneObject, changed);
        RunActivityHooks(changed);
        ReturnList(changed);
    }

    /// <summary>Activates a loaded scene's roots together: every object is active before the first hook runs.</summary>
    public void ActivateRoots(IReadOnlyList<SceneObject> roots)
    {
        List<SceneObject> changed = RentList();
        for (int i = 0; i < roots.Count; i++)
        {
            CollectActivityChanges(roots[i], changed);
        }

        RunActivityHooks(changed);

        // Stryker disable once Statement : a list not given back only costs the next activity change a new one
        ReturnList(changed);
    }

    private static void CollectActivityChanges(SceneObject node, List<SceneObject> changed)
    {
        bool active = node.ComputeActiveInHierarchy();
        if (active == node.ActiveInHierarchy)
        {
            // Stryker disable once Statement : walking on would only find hooks with nothing to do; returning spares the walk
            return; // an unchanged object leaves its descendants unchanged too
        }

        node.ActiveInHierarchy = active;
        changed.Add(node);
        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectActivityChanges(children[i], changed);
        }
    }

    private void RunActivityHooks(List<SceneObject> changed)
    {
        // Each entry's direction is its flag as set in the first pass; an object that a hook switched back since
        // then had its hooks run by that nested change, so it is skipped here.
        bool[] directions = ArrayFor(changed);
        for (int n = 0; n < changed.Count; n++)
        {
            SceneObject sceneObject = changed[n];
            bool becameActive = directions[n];
            if (sceneObject.ActiveInHierarchy != becameActive || sceneObject.IsDestroyed)
            {
                continue;
            }

            IReadOnlyList<Component> components = sceneObject.Components;
            if (becameActive)
            {
                for (int i = 0; i < components.Count && sceneObject.ActiveInHierarchy; i++)
                {
                    Component component = components[i];
                    if (component.IsDestroyed)
                    {
                        continue;
                    }

                    if (!component.IsCreated)
                    {
                        Create(component);
                    }

                    if (!component.IsDestroyed && component.Enabled && sceneObject.ActiveInHierarchy)
                    {
                        Enable(component);
                    }
                }
            }
            else
            {
                runtime.Routines.StopAllOn(sceneObject);
                for (int i = 0; i < components.Count; i++)
                {
                    Disable(components[i]);
                }
            }
        }

        _directionPool.Push(directions);
    }

    private bool[] ArrayFor(List<SceneObject> changed)
    {
        bool[] directions = _directionPool.Count > 0 && _directionPool.Peek().Length >= changed.Count
            ? _directionPool.Pop()
            : new bool[Math.Max(changed.Count, 16)];
        for (int i = 0; i < changed.Count; i++)
        {
            directions[i] = changed[i].ActiveInHierarchy;
        }

        return directions;
    }

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : [];

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    public void RefreshRunning(Component component)
    {
        bool shouldRun = component.Enabled && component.IsCreated && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy;
        if (shouldRun)
        {
            Enable(component);
        }
        else
        {
            Disable(component);
        }
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        bool wasCreated = component.IsCreated;
        Disable(component);
        component.MarkDestroyed();
        runtime.Routines.StopAll(component);
        if (wasCreated)
        {
            Invoke(component, Hook.Destroyed);
        }

        _destroyedComponents.Add(component);
    }

    public void Destroy(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            // Stryker disable once Statement : a second pass finds all destroyed; the object listed twice is dropped once
            return;
        }

        sceneObject.MarkDestroyed();
        runtime.Routines.StopAllOn(sceneObject);
        sceneObject.ActiveInHierarchy = false;
        IReadOnlyList<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Destroy(components[i]);
        }

        IReadOnlyList<SceneObject> children = sceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Destroy(children[i]);
        }

        _destroyedObjects.Add(sceneObject);
    }

    /// <summary>Runs once per frame: every queued start, including those queued by other starts.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component component = _pendingStart[i];
            component.IsStartQueued = false;
            if (component.IsRunning && !component.IsStarted)
            {
                component.IsStarted = true;
                Invoke(component, Hook.Start);
            }
        }

        // Stryker disable once Statement : an entry left over is started already and skipped; clearing keeps the next loop short
        _pendingStart.Clear();
    }

    public void RunFrame()
    {
        // Components added during this loop are not started yet, so they are skipped until next frame.
        for (int i = 0; i < _frameComponents.Count; i++)
        {
            Component component = _frameComponents[i];
            if (component.IsRunning && component.IsStarted)
            {
                Invoke(component, Hook.Frame);
            }
        }
    }

    public void Cleanup()
    {
        if (_destroyedComponents.Count > 0)
        {
            for (int i = 0; i < _destroyedComponents.Count; i++)
            {
                Component component = _destroyedComponents[i];
                component.SceneObject.RemoveDestroyedComponent(component);
            }

            _destroyedComponents.Clear();
            _frameComponents.RemoveAll(isDestroyed);
            _pendingStart.RemoveAll(isDestroyed);
        }

        if (_destroyedObjects.Count > 0)
        {
            for (int i = 0; i < _destroyedObjects.Count; i++)
            {
                SceneObject sceneObject = _destroyedObjects[i];
                if (sceneObject.Parent is null)
                {
                    sceneObject.Scene.RemoveRoot(sceneObject);
                }
                else if (!sceneObject.Parent.IsDestroyed)
                {
                    sceneObject.Parent.RemoveDestroyedChild(sceneObject);
                }
            }

            _destroyedObjects.Clear();
        }
    }

    public void BroadcastPause(IReadOnlyList<Scene> scenes, bool paused) => Broadcast(scenes, c => c.OnPause(paused), "OnPause");

    public void BroadcastQuit(IReadOnlyList<Scene> scenes) => Broadcast(scenes, c => Invoke(c, Hook.Quit), null);

    private static bool OverridesOnFrame([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (!overridesOnFrame.TryGetValue(type, out bool overrides))
        {
            overrides = type.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType
                != typeof(Component);
            // Stryker disable once Statement : without the cache every creation asks reflection again and gets the same answer
            overridesOnFrame.TryAdd(type, overrides);
        }

        return overrides;
    }

    private static void Broadcast(IReadOnlyList<Scene> scenes, Action<Component> action, string? hookName)
    {
        var running = new List<Component>();
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(running);
            }
        }

        foreach (Component component in running)
        {
            if (!component.IsRunning)
            {
                continue;
            }

            if (hookName is null)
            {
                action(component);
                continue;
            }

            try
            {
                action(component);
            }
#pragma warning disable CA1031 // A faulty hook is reported and the next component still runs.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                ReportHookFailure(component, hookName, ex);
            }
        }
    }

    private static void ReportHookFailure(Component component, string hook, Exception ex) =>
        Log.Error($"{hook} of {component.GetType().Name} on '{component.SceneObject.Name}' failed: {ex}");

    private void Create(Component component)
    {
        component.IsCreated = true;
        component.RunsEveryFrame = OverridesOnFrame(component.GetType());
        if (component.RunsEveryFrame)
        {
            _frameComponents.Add(component);
        }

        Invoke(component, Hook.Create);
    }

    private void Enable(Component component)
    {
        if (component.IsRunning || component.IsDestroyed)
        {
            return;
        }

        component.IsRunning = true;
        // The flag only keeps duplicates out of the list: a duplicate entry finds its component started and is skipped.
        // Stryker disable once Logical : see above
        if (!component.IsStarted && !component.IsStartQueued)
        {
            // Stryker disable once Boolean : see above
            component.IsStartQueued = true;
            _pendingStart.Add(component);
        }

        Invoke(component, Hook.Enabled);
    }

    private void Disable(Component component)
    {
        if (!component.IsRunning)
        {
            return;
        }

        component.IsRunning = false;
        Invoke(component, Hook.Disabled);
    }

    private static void Invoke(Component component, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create:
                    component.OnCreate();
                    break;
                case Hook.Enabled:
                    component.OnEnabled();
                    break;
                case Hook.Disabled:
                    component.OnDisabled();
                    break;
                case Hook.Start:
                    component.OnStart();
                    break;
                case Hook.Frame:
                    component.OnFrame();
                    break;
                case Hook.Destroyed:
                    component.OnDestroyed();
                    break;
                case Hook.Quit:
                    component.OnQuit();
                    break;
            }
        }
#pragma warning disable CA1031 // The platform reports a faulty hook and carries on with the next one.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            ReportHookFailure(component, "On" + hook, ex);
        }
    }
}

using Kestrane.Engine.Core;

namespace Kestrane.Engine.Scenes;

/// <summary>
/// A loaded (or loading) instance of a scene from the build list. Its objects are built by the scene's builder;
/// their hooks run when the scene activates.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(Runtime runtime, string name, int buildIndex, int handle)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the kept-alive scene.</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per loaded instance, so two loads of one scene can be told apart.</summary>
    public int Handle { get; }

    /// <summary>Fully loaded and activated: its objects are live and its hooks have run.</summary>
    public bool IsLoaded => IsActivated && !IsUnloaded;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal bool IsActivated { get; set; }

    internal bool IsUnloaded { get; set; }

    /// <summary>Creates an object in this scene, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, Transform? transform = null)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' is unloaded: objects cannot be created in it.");
        }

        var sceneObject = new SceneObject(name, this, transform ?? new Transform());
        if (parent is null)
        {
            _roots.Add(sceneObject);
        }
        else
        {
            if (!ReferenceEquals(parent.Scene, this))
            {
                throw new InvalidOperationException($"Parent '{parent.Name}' belongs to scene '{parent.Scene.Name}', not '{Name}'.");
            }

            sceneObject.AttachAsChild(parent);
        }

        sceneObject.ActiveInHierarchy = sceneObject.ComputeActiveInHierarchy();
        return sceneObject;
    }

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";

    internal void AddRoot(SceneObject sceneObject) => _roots.Add(sceneObject);

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal int RootIndexOf(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void SetRootIndex(SceneObject sceneObject, int index)
    {
        _roots.Remove(sceneObject);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
    }
}

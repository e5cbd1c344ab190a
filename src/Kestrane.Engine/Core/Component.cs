using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kestrane.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The runtime calls the hooks in the order written on
/// <see cref="Runtime"/>; a hook is never called on a destroyed component.
/// </summary>
/// <remarks>
/// <para>
/// Scene fields. The app's components keep what a scene sets on them (references to other objects, tables, term
/// keys, switches) in <c>internal</c> fields named <c>_camelCase</c>, and the scene builders write those fields
/// directly, in the setup action of <see cref="SceneObject.AddComponent{T}(System.Action{T})"/>, the way loaded
/// scene data would. The setup runs before <see cref="OnCreate"/>, so a component finds its fields set in its
/// first hook. An app's builders usually live in another assembly than its components (its executable), so the
/// components' assembly declares <c>InternalsVisibleTo</c> for the builders' assembly (and for its tests) in its
/// project file.
/// </para>
/// <para>
/// The fields are scene data, not API: nothing but the component's own assembly and its scenes can read or rewire
/// them, and a component may change what it keeps without a public surface to break. The engine's own components
/// are set up from outside the engine's assembly, so they take their settings through public properties instead.
/// </para>
/// </remarks>
// Every component class keeps its methods when the app is trimmed: the life-cycle asks whether one overrides OnFrame.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Scene.Runtime;

    /// <summary>
    /// A disabled component keeps its state but gets no <see cref="OnFrame"/>; its routines keep running
    /// (they belong to its object's activity, not to the component's switch).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Refreshing an unchanged switch is a no-op: Enable and Disable check IsRunning.
            // Stryker disable once Block : see above
            if (_enabled == value)
            {
                // Stryker disable once Statement : see above
                return;
            }

            _enabled = value;

            // Stryker disable once Logical : RefreshRunning checks both again, so a refresh it should not do changes nothing
            if (!IsDestroyed && IsCreated)
            {
                Runtime.Lifecycle.RefreshRunning(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, not destroyed, and <see cref="OnEnabled"/> has run.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    public string Tag => SceneObject.Tag;

    internal bool IsCreated { get; set; }

    internal bool IsRunning { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    internal bool RunsEveryFrame { get; set; }

    internal int ActiveRoutines { get; set; }

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Name = owner.Name;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Starts a routine hosted by this component. Its first step runs now, synchronously. It stops when this
    /// component's object is deactivated or destroyed, or when the component is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Once, when created on an active object, or when its object first becomes active.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time it becomes enabled on an object active in the hierarchy.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Each time it stops being enabled-and-active, including just before it is destroyed.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, before its first <see cref="OnFrame"/>, after every <see cref="OnCreate"/> of the same load.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame while enabled and active.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Once, when destroyed, if <see cref="OnCreate"/> ran.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>When the app is paused (true) or resumed (false); only enabled-and-active components hear it.</summary>
    protected internal virtual void OnPause(bool paused)
    {
    }

    /// <summary>When the app quits, before everything is destroyed; only enabled-and-active components hear it.</summary>
    protected internal virtual void OnQuit()
    {
    }
}

/*
 * Writes down the hooks that components receive, so a test can compare them with an expected list.
 * A RecordingComponent appends an entry to its recorder first and only then runs the callback a
 * test may have set for that hook. Components that share one recorder produce a single list
 * showing their order relative to each other.
 */
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Tests.Core;

/// <summary>Collects "object.Hook" entries in the order the runtime calls them.</summary>
public sealed class HookRecorder
{
    public List<string> Calls { get; } = [];

    public void Clear() => Calls.Clear();
}

/// <summary>A component that writes every hook it receives into a <see cref="HookRecorder"/>.</summary>
public class RecordingComponent : Component
{
    /// <summary>
    /// Unless a shared recorder is assigned, entries go to a private one and stay out of the test's
    /// list.
    /// </summary>
    public HookRecorder Recorder { get; set; } = new();

    public string Label { get; set; } = string.Empty;

    public Action<RecordingComponent>? OnFrameAction { get; set; }

    public Action<RecordingComponent>? OnCreateAction { get; set; }

    public Action<RecordingComponent>? OnDisabledAction { get; set; }

    public Action<RecordingComponent>? OnStartAction { get; set; }

    /// <summary>The hook ("Frame", "Pause", ...) that throws after recording itself.</summary>
    public string? ThrowIn { get; set; }

    protected internal override void OnCreate()
    {
        // Recording comes first, so entries caused by the callback follow this one.
        Record("Create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnabled() => Record("Enabled");

    protected internal override void OnDisabled()
    {
        Record("Disabled");
        OnDisabledAction?.Invoke(this);
    }

    protected internal override void OnStart()
    {
        Record("Start");
        OnStartAction?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Record("Frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnDestroyed() => Record("Destroyed");

    protected internal override void OnPause(bool paused) => Record(paused ? "Pause" : "Resume");

    protected internal override void OnQuit() => Record("Quit");

    private void Record(string hook)
    {
        Recorder.Calls.Add($"{(Label.Length > 0 ? Label : SceneObject.Name)}.{hook}");
        // A null ThrowIn matches no hook. The entry is already stored, and the throw skips the
        // callback.
        if (hook == ThrowIn)
        {
            throw new InvalidOperationException($"{hook} broke");
        }
    }
}

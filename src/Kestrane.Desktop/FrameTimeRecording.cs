using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering.Raylib;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop;

/// <summary>
/// The frame time log when <see cref="PerformanceSettings.logFrameTimes"/> asks for it: after each frame that swapped
/// the window's buffers, the swap's time and the page on screen (else the active scene's name) go to the log.
/// </summary>
internal sealed class FrameTimeRecording : IDisposable
{
    private readonly FrameTimeLog _log;
    private readonly Runtime _runtime;
    private readonly RaylibRenderBackend _backend;
    private long _swaps;
    private PageManager? _manager;

    private FrameTimeRecording(FrameTimeLog log, Runtime runtime, RaylibRenderBackend backend)
    {
        _log = log;
        _runtime = runtime;
        _backend = backend;
        _swaps = backend.Swaps;
    }

    /// <summary>The recording, or null when the settings do not ask for one.</summary>
    public static FrameTimeRecording? StartIfAsked(Runtime runtime, RaylibRenderBackend backend, DataPaths paths)
    {
        if (runtime.Assets.FindFirst<PerformanceSettings>() is not { logFrameTimes: true })
        {
            return null;
        }

        var log = new FrameTimeLog(
            Path.Combine(paths.Logs, PerformanceSettings.FrameTimesFile),
            Path.Combine(paths.Logs, PerformanceSettings.MemoryFile),
            message => Log.Warning(message));
        Log.Info($"[Frames] Frame times go to logs/{PerformanceSettings.FrameTimesFile}.");
        return new FrameTimeRecording(log, runtime, backend);
    }

    /// <summary>After a frame: logs its swap, if it swapped.</summary>
    public void FrameRan()
    {
        if (_backend.Swaps == _swaps)
        {
            return;
        }

        _swaps = _backend.Swaps;
        _log.Swapped(_backend.LastSwapTimestamp, OnScreen());
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.Info($"[Frames] {Math.Max(0, _backend.Swaps - 1)} frame intervals shown, {_log.Dropped} of them not logged.");
    }

    private string OnScreen()
    {
        // Searched only while no manager is live: the landing's frames and those of an assessment being rebuilt.
        if (!_manager.IsLive())
        {
            _manager = _runtime.FindFirst<PageManager>();
        }

        IReadOnlyList<Scene> scenes = _runtime.Scenes.LoadedScenes;
        return _manager?.OpenPageName ?? (scenes.Count > 0 ? scenes[^1].Name : "-");
    }
}
